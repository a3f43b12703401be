using System.CommandLine;

namespace Roadstorm.Desktop.Cli;

/// <summary>The game's command line: options that override the settings for one launch.</summary>
public static class CommandLine
{
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep the saved progress, the log, the settings and screenshots in DIR", HelpName = "DIR" };
    private static readonly Option<ulong?> Seed = new("--seed") { Description = "Seed of the random draws (the same seed and input give the same run)", HelpName = "N" };
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window even if the settings say fullscreen" };
    private static readonly Option<int?> Width = new("--width") { Description = "Window width in pixels", HelpName = "W" };
    private static readonly Option<int?> Height = new("--height") { Description = "Window height in pixels", HelpName = "H" };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Play without sound" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "No window and no sound: simulate frames as fast as possible" };
    private static readonly Option<long?> Frames = new("--frames") { Description = "Quit after N simulation frames", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame drawn before quitting as a PNG", HelpName = "FILE" };
    private static readonly Option<bool> LogConsole = new("--log-console") { Description = "Echo the game log to standard output" };
    private static readonly Option<bool> ShowProgress = new("--show-progress") { Description = "Print every saved key as 'key = value' and exit" };
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Show no adverts" };
    private static readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let the autopilot play (with --headless: climb the ladder and print the attempts per level)" };
    private static readonly Option<string?> Record = new("--record") { Description = "Record the session into a replay file as it runs", HelpName = "FILE" };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded replay file back (the saved progress is never touched)", HelpName = "FILE" };

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Roadstorm: a 3D arcade driving game.")
        {
            DataDir, Seed, Windowed, Width, Height, Mute, Headless, Frames, Screenshot, LogConsole, ShowProgress, NoAds,
            Autopilot, Record, Replay,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(Width) is <= 0) result.AddError("--width must be a positive number of pixels.");
            if (result.GetValue(Height) is <= 0) result.AddError("--height must be a positive number of pixels.");
            if (result.GetValue(Frames) is < 0) result.AddError("--frames must be 0 or more.");
            if (result.GetValue(Replay) is not null && (result.GetValue(Autopilot) || result.GetValue(Record) is not null))
                result.AddError("--replay plays a recorded run back: it cannot be combined with --autopilot or --record.");
        });
        root.SetAction(result => run(Read(result)));
        App.FrameMeasurement.Register(root, run);
        App.WindowSoak.Register(root);
        return root;
    }

    public static LaunchOptions Read(ParseResult r) => new()
    {
        DataDir = r.GetValue(DataDir),
        Seed = r.GetValue(Seed),
        Windowed = r.GetValue(Windowed),
        Width = r.GetValue(Width),
        Height = r.GetValue(Height),
        Mute = r.GetValue(Mute),
        Headless = r.GetValue(Headless),
        Frames = r.GetValue(Frames),
        Screenshot = r.GetValue(Screenshot),
        LogConsole = r.GetValue(LogConsole),
        ShowProgress = r.GetValue(ShowProgress),
        NoAds = r.GetValue(NoAds),
        Autopilot = r.GetValue(Autopilot),
        Record = r.GetValue(Record),
        Replay = r.GetValue(Replay),
        Soak = App.WindowSoak.PlanFrom(r),
    };
}
