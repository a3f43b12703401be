using Roadstorm.Engine;
using Roadstorm.Hosting;
using Roadstorm.Scenes;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The missions the frame figures are taken in: the densest level run (18) and the last race (19).
/// Each is briefed the way a player gets it — the level menu's briefing turns the saved level into
/// the mission — and the run scene is then loaded with the yellow car.
/// </summary>
public sealed record BenchMission(string Name, int Level)
{
    public static readonly BenchMission DensestLevelRun = new("level18", 18);
    public static readonly BenchMission LastRace = new("race19", 19);

    /// <summary>A session in the run scene of this mission, countdown not yet begun.</summary>
    public GameSession Start(ulong seed, ILogSink? logSink)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.Level, Level);
        prefs.SetInt(SavedKeys.Missiles, 600);
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        var session = GameSession.Start(new GameSessionOptions
        {
            Prefs = prefs,
            Seed = seed,
            StartScene = GameScenes.Menu,
            CaptureLog = false,
            Config = GameConfig.Default with { NoAds = true },
        });
        if (logSink is not null) session.Runtime.Log.AddSink(logSink);
        BriefAndLoad(session);
        return session;
    }

    /// <summary>
    /// A session of this mission that the autopilot has driven past the countdown into the live run
    /// (at most 900 frames), for measurements of one frame of play.
    /// </summary>
    public GameSession StartLive(ulong seed)
    {
        var session = Start(seed, logSink: null);
        var pilot = new Autopilot();
        for (var i = 0; i < 900 && !(GameState.RunIsLive && i > 600); i++)
        {
            pilot.BeforeFrame(session);
            session.Step();
        }
        return session;
    }

    /// <summary>
    /// Another run of the mission in the same session, the way the game gets there: the menu scene,
    /// its briefing, then the run scene. The runtime and its grown buffers stay, as in the game.
    /// </summary>
    public void Again(GameSession session)
    {
        session.Runtime.Boot(GameScenes.Menu);
        BriefAndLoad(session);
    }

    private void BriefAndLoad(GameSession session)
    {
        var prefs = session.Prefs;
        prefs.SetFloat(SavedKeys.Level, Level);
        Brief(session);
        MenuDataHandler.carsel = 1;
        session.Runtime.Boot(GameScenes.Run);
    }

    // The level menu's own briefing writes the mission, as it does for a player.
    private static void Brief(GameSession session)
    {
        var briefing = LevelUp.instance;
        if (!briefing.IsAlive()) throw new InvalidOperationException("The menu scene has no level menu to brief the mission.");
        MenuDataHandler.canGiveRoadAndText = true;
        briefing!.GiveRoadAndText();
    }
}
