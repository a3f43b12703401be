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

    /// <summary>
    /// Raises the roads and the time of a level run so one run lasts longer than a measurement
    /// window; the traffic, boxes and spawner bounds stay those of the level.
    /// </summary>
    public int? LongerRoads { get; init; }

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
        Brief(session);
        if (LongerRoads is { } roads)
        {
            prefs.SetInt(SavedKeys.Road, roads);
            prefs.SetFloat(SavedKeys.Time, roads * 60f);
        }
        MenuDataHandler.carsel = 1;
        session.Runtime.Boot(GameScenes.Run);
        return session;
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
