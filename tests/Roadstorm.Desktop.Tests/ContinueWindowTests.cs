using Roadstorm.Desktop.App;
using Roadstorm.Hosting;

namespace Roadstorm.Desktop.Tests;

/// <summary>The main menu's offer to continue at the furthest level won, in the real window.</summary>
public class ContinueWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void After_a_replay_took_level_1_back_one_press_of_C_on_the_main_menu_briefs_level_2()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        // What winning the first level, REPLAY and losing it leave: the saved level back on the first, the furthest win above it.
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
        {
            store.SetFloat(Roadstorm.Run.SavedKeys.TeachPlayer, 100);
            store.SetFloat(Roadstorm.Run.SavedKeys.Level, 0);
        }
        new FurthestLevel(SqliteRecordTable.Open(dir.StorePath, GameServices.FurthestTableName, new EngineLog())).NoteWin(1);

        using var game = new RecordedGame(display.Name!, dir, "--seed", "8");
        var keys = new SyntheticInput(display.Name!);
        Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
        Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, keys), 120), "the main menu was never drawn");

        keys.Press("c", 0.5);
        Assert.True(RecordedGame.WaitFor(() => game.Recorded().Contains("call continue"), 10), $"C did not continue; recorded: {string.Join(", ", game.Recorded())}");
        // The race of the second level is briefed, as NEXT after the win would have.
        Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Contains("mission race true"), 20), "the second level was not briefed");
        Assert.Contains("Continuing at level 1, the furthest level won", dir.LogLines());
        // One press, recorded as the one host call (PLAY and the car's card follow from it in the game).
        Assert.Equal(["call continue"], game.Taps());
    }
}
