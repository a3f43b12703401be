using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>Builds the shipped game's session from the launch's services.</summary>
public static class SessionFactory
{
    public static GameSession Start(GameServices services, LaunchOptions options, IAudioBackend audio, IAppServices app, ulong seed) =>
        GameSession.Start(new GameSessionOptions
        {
            Prefs = services.Prefs,
            Seed = seed,
            Audio = audio,
            App = app,
            Config = services.Settings.ToGameConfig(options.NoAds),
            SurviveBehaviourErrors = true,
            CaptureLog = false,
            ConfigureServices = runtime => services.AttachLog(runtime.Log),
        });

    public static ulong SeedFor(LaunchOptions options) => options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
}
