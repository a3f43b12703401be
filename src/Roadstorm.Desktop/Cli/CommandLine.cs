/*
 * Turns the arguments of one launch into a LaunchOptions record and hands it to a callback whose
 * int becomes the exit code. Run builds the root command and parses; if that leaves an error, it
 * writes one line and returns ExitUsage without calling the callback. Otherwise Invoke runs the
 * action set in Build, which passes the parse result through Read (--help is answered by the
 * library instead). The options are static because the root, the validator and Read must all look
 * values up by the same option object.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Roadstorm.Desktop.Cli;

/// <summary>The game's command line: options that override the settings for one launch.</summary>
public static class CommandLine
{
    /// <summary>
    /// A blank name is refused; any other is passed on as typed, without looking at the disk.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep the saved progress, the log, the settings and screenshots in DIR", HelpName = "DIR", CustomParser = r => OptionValues.Folder(r, "--data-dir") };
    /// <summary>
    /// Nullable, so seed 0 stays different from no seed. It has its own parser because ulong
    /// reaches beyond the long of WholeNumber; signs are refused, so '+5' is an error.
    /// </summary>
    private static readonly Option<ulong?> Seed = new("--seed") { Description = "Seed of the random draws (the same seed and input give the same run)", HelpName = "N", CustomParser = r => OptionValues.Seed(r, "--seed") };
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window even if the settings say fullscreen" };
    /// <summary>
    /// Checked in two stages: the parser refuses anything below 1 or not a whole number, then Read
    /// clamps the rest to the settings' range. So 0 stops the launch, while a width that is merely
    /// too large is corrected with a note.
    /// </summary>
    private static readonly Option<int?> Width = new("--width") { Description = "Window width in pixels", HelpName = "W", CustomParser = r => Pixels(r, "--width") };
    private static readonly Option<int?> Height = new("--height") { Description = "Window height in pixels", HelpName = "H", CustomParser = r => Pixels(r, "--height") };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Play without sound" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "No window and no sound: simulate frames as fast as possible" };
    /// <summary>
    /// 0 is a valid count and differs from null, which means no --frames was given.
    /// </summary>
    private static readonly Option<long?> Frames = new("--frames") { Description = "Quit after N simulation frames (a replay too)", HelpName = "N", CustomParser = r => OptionValues.WholeNumber(r, "--frames", 0, long.MaxValue, "a whole number of frames, 0 or more") };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame drawn before quitting as a PNG", HelpName = "FILE", CustomParser = r => OptionValues.FileName(r, "--screenshot") };
    private static readonly Option<bool> LogConsole = new("--log-console") { Description = "Echo the game log to standard output" };
    private static readonly Option<bool> ShowProgress = new("--show-progress") { Description = "Print every saved key as 'key = value' and exit" };
    private static readonly Option<bool> NoAds = new("--no-ads") { Description = "Show no adverts" };
    private static readonly Option<bool> Ads = new("--ads") { Description = "Show the advert stand-in in the window (off there unless the settings ask for it)" };
    private static readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let the autopilot play (with --headless: climb the ladder and print the attempts per level)" };
    private static readonly Option<string?> Record = new("--record") { Description = "Record the session into a replay file as it runs", HelpName = "FILE", CustomParser = r => OptionValues.FileName(r, "--record") };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded replay file back (the saved progress is never touched)", HelpName = "FILE", CustomParser = r => OptionValues.FileName(r, "--replay") };

    private static readonly Option<string?> Verify = new("--verify") { Description = "Re-simulate a replay file without a window and check each result it claims (exit 0 when all hold, 1 when one does not)", HelpName = "FILE", CustomParser = r => OptionValues.FileName(r, "--verify") };
    private static readonly Option<bool> Daily = new("--daily") { Description = "Play today's daily challenge (with --headless --autopilot: the autopilot plays it and prints its result)" };
    private static readonly Option<bool> Replays = new("--replays") { Description = "Open the REPLAYS screen (the data folder's replays: watch, race, delete) at start" };

    /// <summary>The exit code of a command line the game cannot act on.</summary>
    public const int ExitUsage = 2;

    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Roadstorm: a 3D arcade driving game.")
        {
            DataDir, Seed, Windowed, Width, Height, Mute, Headless, Frames, Screenshot, LogConsole, ShowProgress, NoAds, Ads,
            Autopilot, Record, Replay, Verify, Daily, Replays,
        };
        // One else-if chain, so a command line gets at most one conflict message, from the first
        // rule that matches. GetValue is asked only of switches; options that take a file name go
        // through GetResult. For example, --daily --headless passes the first four rules and is
        // refused by the last, and adding --autopilot makes it valid.
        root.Validators.Add(result =>
        {
            // Asked of the options' presence, not their values: a value already refused cannot be read.
            if (result.GetResult(Replay) is not null && (result.GetValue(Autopilot) || result.GetResult(Record) is not null))
                result.AddError("--replay plays a recorded run back: it cannot be combined with --autopilot or --record.");
            else if (result.GetResult(Verify) is not null && (result.GetValue(Autopilot) || result.GetValue(Daily) || result.GetResult(Record) is not null || result.GetResult(Replay) is not null))
                result.AddError("--verify checks a replay file on its own: it cannot be combined with --autopilot, --daily, --record or --replay.");
            else if (result.GetValue(Daily) && (result.GetResult(Record) is not null || result.GetResult(Replay) is not null))
                result.AddError("--daily keeps every attempt with its replay: it cannot be combined with --record or --replay.");
            else if (result.GetValue(Replays) && (result.GetValue(Headless) || result.GetValue(Autopilot) || result.GetValue(Daily) || result.GetResult(Replay) is not null))
                result.AddError("--replays opens the REPLAYS screen for the player: it cannot be combined with --headless, --autopilot, --daily or --replay.");
            else if (result.GetValue(Daily) && result.GetValue(Headless) && !result.GetValue(Autopilot))
                result.AddError("--daily --headless has nobody to play it: add --autopilot.");
        });
        root.SetAction(result => run(Read(result)));
        // Read gets Feel and FeelShots through these same two types, so keep each registration
        // paired with its line there.
        Rendering.Feel.FeelOption.Register(root);
        Rendering.Feel.FeelShots.Register(root);
        return root;
    }

    /// <summary>
    /// Parses and runs the command line. A value the game cannot use is one line on
    /// <paramref name="errors"/> naming the option, and exit code <see cref="ExitUsage"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<LaunchOptions, int> run, TextWriter errors) => Run(args, run, () => errors);

    /// <summary>As above, with the error writer asked for only when there is an error to write.</summary>
    public static int Run(IReadOnlyList<string> args, Func<LaunchOptions, int> run, Func<TextWriter> errors)
    {
        var result = Build(run).Parse(args);
        // Errors are tested before Invoke because Read may only see values that parsed. Invoking
        // with errors would also leave the reporting to the library instead of the single line
        // below, which shows just the first error.
        if (result.Errors.Count == 0) return result.Invoke();
        errors().WriteLine(UsageLine(result.Errors[0].Message));
        return ExitUsage;
    }

    /// <summary>
    /// The problem has to be a full sentence with its own full stop: '--frames abc' gives
    /// "Roadstorm: --frames takes a whole number of frames, 0 or more, not 'abc'. See --help for
    /// the options."
    /// </summary>
    public static string UsageLine(string problem) => $"Roadstorm: {problem} See --help for the options.";

    /// <summary>
    /// Needs an error-free result from the root that Build makes. Absent options with a value come
    /// out as null, absent switches as false.
    /// </summary>
    public static LaunchOptions Read(ParseResult r)
    {
        // Both WindowSide calls append here when they change a value, width first; the list stays
        // empty when both sides fit or are absent.
        var notes = new List<string>();
        return new LaunchOptions
        {
            DataDir = r.GetValue(DataDir),
            Seed = r.GetValue(Seed),
            Windowed = r.GetValue(Windowed),
            Width = OptionValues.WindowSide(r.GetValue(Width), "--width", Settings.DesktopSettings.MinWidth, notes),
            Height = OptionValues.WindowSide(r.GetValue(Height), "--height", Settings.DesktopSettings.MinHeight, notes),
            Mute = r.GetValue(Mute),
            Headless = r.GetValue(Headless),
            Frames = r.GetValue(Frames),
            Screenshot = r.GetValue(Screenshot),
            LogConsole = r.GetValue(LogConsole),
            ShowProgress = r.GetValue(ShowProgress),
            NoAds = r.GetValue(NoAds),
            Ads = r.GetValue(Ads),
            Autopilot = r.GetValue(Autopilot),
            Record = r.GetValue(Record),
            Replay = r.GetValue(Replay),
            Verify = r.GetValue(Verify),
            Daily = r.GetValue(Daily),
            Replays = r.GetValue(Replays),
            Feel = Rendering.Feel.FeelOption.From(r),
            FeelShots = Rendering.Feel.FeelShots.FolderFrom(r),
            Notes = notes,
        };
    }

    /// <summary>
    /// The range check makes the cast lossless: 2147483648 is refused instead of wrapping to a
    /// negative int. A refused value returns null, with the error already added to r.
    /// </summary>
    private static int? Pixels(ArgumentResult r, string option) =>
        (int?)OptionValues.WholeNumber(r, option, 1, int.MaxValue, "a whole number of pixels");
}
