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

    private void Brief(GameSession session)
    {
        var briefing = LevelUp.instance;
        if (briefing.IsAlive())
        {
            MenuDataHandler.canGiveRoadAndText = true;
            briefing!.GiveRoadAndText();
            return;
        }
        // Without the level menu the same mission is written by hand.
        var prefs = session.Prefs;
        if (Level == 19)
        {
            prefs.SetInt(SavedKeys.Vesk, 1);
            prefs.SetInt(SavedKeys.Race, 1);
            prefs.SetInt(SavedKeys.Road, 8);
            prefs.SetInt(SavedKeys.Collect, 19);
            EnemyRaceSpawn.RandomHighNumber = 7;
            EnemyRaceSpawn.addNewEnemyAfter = 180;
        }
        else
        {
            prefs.SetInt(SavedKeys.Vesk, 0);
            prefs.SetInt(SavedKeys.Road, 8);
            prefs.SetFloat(SavedKeys.Time, 32);
            prefs.SetInt(SavedKeys.Collect, 17);
            EnemyCarSpawn.RandomHighNumber = 7;
            EnemyCarSpawn.addNewEnemyAfter = 180;
        }
    }
}
