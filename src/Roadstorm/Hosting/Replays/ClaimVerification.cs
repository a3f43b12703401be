namespace Roadstorm.Hosting;

/// <summary>One claim checked against what the replay shows: <see cref="Differs"/> names the first field that does not hold.</summary>
public sealed record ClaimCheck(int Number, RunClaim Claimed, RunClaim? Shown, string? Differs)
{
    public bool Holds => Differs is null;

    /// <summary>The line --verify prints for it.</summary>
    public string Describe()
    {
        var where = Claimed.Line > 0 ? $"claim {Number} (line {Claimed.Line})" : $"claim {Number}";
        if (Holds) return $"{where}: {Claimed.Summary}, frame {Claimed.Frame}: verified";
        if (Shown is null) return $"{where}: {Claimed.Summary}: NOT verified: no run of the replay ends for it";
        if (Differs == "frame")
            return $"{where}: NOT verified: frame is {Claimed.Frame} in the claim, the run ends at frame {Shown.Frame}";
        return $"{where}: NOT verified: {Differs} is {Claimed.Value(Differs!)} in the claim, the replay shows {Shown.Value(Differs!)} (frame {Shown.Frame})";
    }
}

/// <summary>The claims of a replay checked by playing it: each claim, and the runs that ended with no claim.</summary>
public sealed record VerificationResult(IReadOnlyList<ClaimCheck> Checks, IReadOnlyList<RunClaim> Unclaimed)
{
    /// <summary>
    /// Every claim holds, and no run ended without one. A file with no claims at all was recorded
    /// before runs were claimed: it claims nothing, so nothing fails.
    /// </summary>
    public bool AllHold => Checks.All(c => c.Holds) && (Checks.Count == 0 || Unclaimed.Count == 0);

    /// <summary>There was something to verify and all of it held (the list's verified mark).</summary>
    public bool Verified => AllHold && Checks.Count > 0;

    public ClaimCheck? FirstFailure => Checks.FirstOrDefault(c => !c.Holds);
}

/// <summary>
/// Plays a replay headless and compares the claims in its file with the runs the replay shows.
/// It steps in slices (<see cref="Advance"/>) so a window can verify its list between frames.
/// </summary>
public sealed class ClaimVerification
{
    private readonly Replay replay;
    private readonly ReplayPlayer player;
    private readonly List<RunClaim> shown = new();

    public ClaimVerification(Replay replay, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        this.replay = replay;
        player = new ReplayPlayer(replay, options =>
        {
            // Fast and quiet: nothing is drawn, heard or logged.
            options = options with { SurviveBehaviourErrors = true, CaptureLog = false };
            return configure?.Invoke(options) ?? options;
        });
        ClaimWatch.Attach(player.Session, shown.Add);
    }

    public bool Done { get; private set; }

    /// <summary>Steps up to <paramref name="frames"/> frames; true once the replay has played to its end.</summary>
    /// <exception cref="ReplayFormatException">The replay stops on an input that no longer fits the game.</exception>
    public bool Advance(long frames)
    {
        for (long i = 0; i < frames && !Done; i++)
            if (!player.StepFrame()) Done = true;
        return Done;
    }

    public VerificationResult Result()
    {
        if (!Done) throw new InvalidOperationException("The replay has not played to its end yet.");
        return Compare(replay.Claims, shown);
    }

    public static VerificationResult Verify(Replay replay, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        var verification = new ClaimVerification(replay, configure);
        verification.Advance(long.MaxValue);
        return verification.Result();
    }

    public static VerificationResult Compare(IReadOnlyList<RunClaim> claimed, IReadOnlyList<RunClaim> shown)
    {
        var checks = new List<ClaimCheck>(claimed.Count);
        for (var i = 0; i < claimed.Count; i++)
        {
            var claim = claimed[i];
            var run = i < shown.Count ? shown[i] : null;
            var differs = run is null ? "run" : claim.FirstDifference(run) ?? (claim.Frame != run.Frame ? "frame" : null);
            checks.Add(new ClaimCheck(i + 1, claim, run, differs));
        }
        var unclaimed = shown.Skip(claimed.Count).ToList();
        return new VerificationResult(checks, unclaimed);
    }
}
