using Roadstorm.Hosting.Ghosts;
using Roadstorm.Run;

namespace Roadstorm.Hosting;

/// <summary>
/// "Race this replay": the level of the replay's first run, started for the player on a throwaway
/// copy of the replay's progress, with that run as the ghost (won or not: it is the line to beat).
/// The ghost is found by playing the replay headless beside whatever session is shown.
/// </summary>
public sealed class ReplayRace
{
    private ReplayRace(Replay replay, GhostRun ghost, MemoryPreferenceStore progress)
    {
        Replay = replay;
        Ghost = ghost;
        this.progress = progress;
    }

    private readonly MemoryPreferenceStore progress;

    public Replay Replay { get; }

    /// <summary>The replay's first run as the car's positions; its <see cref="GhostRun.Level"/> is the saved level (from 0).</summary>
    public GhostRun Ghost { get; }

    /// <summary>The level as the player counts it.</summary>
    public int ShownLevel => Ghost.Level + 1;

    /// <summary>
    /// Plays the replay to the end of its first run. Null, with why in <paramref name="problem"/>,
    /// when it has no run or stops before one ends. The outer session's class-level values are left as they were.
    /// </summary>
    public static ReplayRace? Prepare(Replay replay, out string? problem)
    {
        string? why = null;
        MemoryPreferenceStore? progress = null;
        var ghost = new SideSession().Run(() =>
        {
            try
            {
                return FirstRun(replay, out progress);
            }
            catch (ReplayFormatException e)
            {
                why = e.Message;
                return null;
            }
        });
        problem = ghost is null ? why ?? "the replay has no run to race" : null;
        return ghost is null ? null : new ReplayRace(replay, ghost, progress!);
    }

    /// <summary>The first live run's positions, and the progress as it stood when its car came on (missiles, tutorial, level).</summary>
    private static GhostRun? FirstRun(Replay replay, out MemoryPreferenceStore progress)
    {
        progress = replay.Header.CreateProgressStore();
        var player = new ReplayPlayer(replay, o => o with { CaptureLog = false, SurviveBehaviourErrors = true });
        var session = player.Session;
        var positions = new List<Vector3>();
        GameObject? car = null;
        int level = 0, chosen = 0;
        while (player.StepFrame())
        {
            var runtime = session.Runtime;
            var now = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
            if (!ReferenceEquals(now, car))
            {
                // A run left before it went live is no run; a live one that is gone has ended.
                if (positions.Count > 0) break;
                car = now;
                if (now is not null) progress = MemoryPreferenceStore.CopyOf(runtime.Prefs);
            }
            if (now is null) continue;
            if (GameState.RunIsLive)
            {
                if (positions.Count == 0)
                {
                    level = (int)runtime.Prefs.GetFloat(SavedKeys.Level);
                    chosen = MenuDataHandler.carsel;
                }
                positions.Add(now.Position);
            }
            else if (positions.Count > 0)
            {
                positions.Add(now.Position);
                break;
            }
        }
        return positions.Count == 0 ? null : new GhostRun(level, chosen, positions);
    }

    /// <summary>
    /// The options of the player's session: the replay's seed, a copy of the progress its run began
    /// with (on the ghost's level), the car its run was driven in, in the run from the first frame,
    /// without adverts. The caller starts it beside its own session (the car is one of the
    /// class-level values, which a side session keeps apart from the player's).
    /// </summary>
    public GameSessionOptions Options(Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        var options = configure?.Invoke(new GameSessionOptions()) ?? new GameSessionOptions();
        var prefs = MemoryPreferenceStore.CopyOf(progress);
        prefs.SetFloat(SavedKeys.Level, Ghost.Level);
        var services = options.ConfigureServices;
        var car = Ghost.Car;
        return options with
        {
            // After the values are reset and before the run scene is built, which builds the chosen car.
            ConfigureServices = runtime =>
            {
                services?.Invoke(runtime);
                if (car is >= 1 and <= 3) MenuDataHandler.carsel = car;
            },
            Prefs = prefs,
            Random = null,
            Seed = Replay.Header.Seed,
            StartScene = GameScenes.Run,
            Config = options.Config with { NoAds = true },
            ResetGameState = true,
        };
    }
}
