namespace Roadstorm.Hosting;

/// <summary>
/// An attempt at the day's challenge: its session, recorded from the first frame, over once its
/// run ends. The window gives it the player's input; <see cref="PlayWithAutopilot"/> lets the
/// autopilot play it headless.
/// </summary>
public sealed class DailyRun
{
    /// <summary>How long the autopilot may take over one attempt: ten minutes of play.</summary>
    public const long AutopilotFrameCap = 10L * 60 * FrameClock.FramesPerSecond;

    private DailyRun(DailyChallenge challenge, GameSession session)
    {
        Challenge = challenge;
        Session = session;
        Recording = ReplayRecorder.Start(session);
        Recording.ClaimMade += claim => Claim ??= claim;
    }

    public DailyChallenge Challenge { get; }
    public GameSession Session { get; }
    public ReplayRecorder Recording { get; }

    /// <summary>The claim of the attempt's run once it has ended; the attempt is over then.</summary>
    public RunClaim? Claim { get; private set; }

    public bool Over => Claim is not null;

    public static DailyRun Start(DailyChallenge challenge, Func<GameSessionOptions, GameSessionOptions>? configure = null) =>
        new(challenge, challenge.Start(configure));

    /// <summary>Keeps the finished attempt with its replay.</summary>
    public DailyAttempt Keep(DailyRecords records) =>
        records.Save(Challenge.Date, Recording, Claim ?? throw new InvalidOperationException("The attempt has not ended yet."));

    /// <summary>The one line that tells how the attempt went: the same for every player who played it the same way.</summary>
    public static string ResultLine(DailyChallenge challenge, RunClaim claim) => $"{challenge.Title}: {Describe(claim)}";

    /// <summary>"race-won in 48.3 s, 8 roads, 10 boxes, place 1".</summary>
    public static string Describe(RunClaim claim) =>
        $"{claim.EndWord} in {claim.SecondsText} s, {RunOutcome.Plural(claim.Roads, "road", "roads")}, {RunOutcome.Plural(claim.Boxes, "box", "boxes")}"
        + (claim.Place is { } p ? $", place {NumberText.Of(p)}" : "");

    /// <summary>
    /// The autopilot plays today's attempt to its end; prints its result line, where its replay was
    /// kept and the day's best. 0 when the run ended, 1 when it did not within the cap.
    /// </summary>
    public static int PlayWithAutopilot(DailyChallenge challenge, DailyRecords records, TextWriter output, Func<GameSessionOptions, GameSessionOptions>? configure = null, long maxFrames = AutopilotFrameCap, Func<bool>? stop = null)
    {
        var run = Start(challenge, configure);
        var pilot = new Autopilot();
        while (!run.Over && run.Session.Frame < maxFrames && stop?.Invoke() != true)
        {
            pilot.BeforeFrame(run.Session);
            run.Session.Step();
        }
        if (run.Claim is not { } claim)
        {
            output.WriteLine(stop?.Invoke() == true
                ? $"{challenge.Title}: the autopilot's run was stopped at frame {run.Session.Frame}, before its end"
                : $"{challenge.Title}: the autopilot's run did not end within {maxFrames} frames");
            return 1;
        }
        output.WriteLine(ResultLine(challenge, claim));
        var attempt = run.Keep(records);
        output.WriteLine($"Attempt {NumberText.Of(attempt.Number)} kept with its replay: {attempt.Path}");
        if (records.Best(challenge.Date) is { Claim: { } best } top)
            output.WriteLine($"Best today: attempt {NumberText.Of(top.Number)}, {Describe(best)}");
        return 0;
    }
}
