using Roadstorm.Desktop.Cli;
using Roadstorm.Platform;

namespace Roadstorm.Desktop.App;

/// <summary>Builds the shipped game's session from the launch's services.</summary>
public static class SessionFactory
{
    /// <summary>The player's session of this launch; the launch's day goes into the rate prompt's record.</summary>
    public static GameSession Start(GameServices services, LaunchOptions options, IAudioBackend audio, IAppServices? app, ulong seed)
    {
        var session = Configure(services, options, audio, app)(new GameSessionOptions { Prefs = services.Prefs, Seed = seed });
        // The player's own sessions keep personal bests on disk; a replay keeps them in memory.
        var records = services.Records;
        var furthest = services.FurthestRecords;
        var launches = LaunchDayFile.Note(services.Folders.DataFolder, TimeProvider.System, services.HostLog.Write);
        return GameSession.Start(session with
        {
            ConfigureServices = Chain(session.ConfigureServices, runtime =>
            {
                runtime.Services.Set(new PersonalBests(records));
                runtime.Services.Set(new FurthestLevel(furthest));
                runtime.Services.Set(launches);
            }),
        });
    }

    /// <summary>
    /// The host's parts of a session (sound, the application, the settings' configuration, the log
    /// sinks); a replay takes these and keeps its own seed and saved progress.
    /// </summary>
    public static Func<GameSessionOptions, GameSessionOptions> Configure(GameServices services, LaunchOptions options, IAudioBackend audio, IAppServices? app) =>
        session => session with
        {
            Audio = audio,
            App = app,
            Config = services.Settings.ToGameConfig(options.NoAds, options.Ads, window: !options.Headless),
            SurviveBehaviourErrors = true,
            CaptureLog = false,
            ConfigureServices = Chain(session.ConfigureServices, runtime => services.AttachLog(runtime.Log)),
        };

    public static ulong SeedFor(LaunchOptions options) => options.Seed ?? (ulong)DateTime.UtcNow.Ticks;

    private static Action<GameRuntime> Chain(Action<GameRuntime>? first, Action<GameRuntime> then) => runtime =>
    {
        first?.Invoke(runtime);
        then(runtime);
    };
}
