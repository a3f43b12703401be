/*
 * Plays one replay script under seeds 1 to 30 and writes how each run ended to the test output; it
 * asserts nothing.
 */
namespace Roadstorm.Tests;
public class DebugTmp(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void Dbg()
    {
        for (ulong seed = 1; seed <= 30; seed++)
        {
            var text = ReplayTexts.Of(ReplayTexts.Header(seed, "Menu", "pref teachPlayer float 100", "pref missiles int 50", "pref giveMissiles float 100", "pref level float 2"),
                "2 tap MenuPlay", "4 tap SelectCar1", "6 tap MissionPlay", "300 press Accelerate", "end 20000");
            var player = new ReplayPlayer(ReplayReader.Parse(text));
            var s = player.Session;
            int f = 0;
            // Stops at whichever end menu appears first, or after 20000 frames, so a run that
            // never ends still gets its line.
            while (f < 20000 && !(s.IsVisible("GameOverMenu") || s.IsVisible("LevelUpMenu"))) { player.StepFrame(); f++; }
            s.Step();
            var w = RunWatch.Of(s.Runtime);
            o.WriteLine($"seed {seed}: frame {f} {w?.Outcome} {s.Runtime.Scenes.ActiveSceneIndex} {w?.Result}");
        }
    }
}
