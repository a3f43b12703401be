namespace Roadstorm.Hosting;

/// <summary>What the REPLAYS list knows of a replay's claims.</summary>
public enum ClaimMark { Unchecked, Verified, NotVerified, NoClaims, DoesNotPlay }

/// <summary>
/// Verifies the listed replays one after the other, a slice of frames at a time between the
/// window's frames, each in a session beside the shown one. A file changed since it was checked
/// (another time or size) is checked again.
/// </summary>
public sealed class CatalogVerification
{
    private readonly Dictionary<(string Path, DateTime Saved, long Bytes), (ClaimMark Mark, string? Why)> marks = new();
    private readonly Queue<ReplayEntry> waiting = new();
    private readonly Func<GameSessionOptions, GameSessionOptions>? configure;
    private ReplayEntry? checking;
    private ClaimVerification? verification;
    private SideSession? side;

    public CatalogVerification(Func<GameSessionOptions, GameSessionOptions>? configure = null) => this.configure = configure;

    private static (string, DateTime, long) Key(ReplayEntry e) => (e.Path, e.Saved, e.Bytes);

    public ClaimMark MarkOf(ReplayEntry entry) => marks.TryGetValue(Key(entry), out var m) ? m.Mark : ClaimMark.Unchecked;

    /// <summary>The first claim that does not hold, or why the file does not play.</summary>
    public string? WhyNot(ReplayEntry entry) => marks.TryGetValue(Key(entry), out var m) ? m.Why : null;

    public bool Busy => checking is not null || waiting.Count > 0;

    /// <summary>Queues the entries not checked yet (the list as it now stands).</summary>
    public void Watch(IEnumerable<ReplayEntry> entries)
    {
        waiting.Clear();
        foreach (var e in entries)
        {
            if (marks.ContainsKey(Key(e)) || (checking is not null && Key(checking) == Key(e))) continue;
            if (e.Replay is null) marks[Key(e)] = (ClaimMark.DoesNotPlay, e.Problem);
            else if (e.Replay.Claims.Count == 0) marks[Key(e)] = (ClaimMark.NoClaims, null);
            else waiting.Enqueue(e);
        }
    }

    /// <summary>Plays up to <paramref name="frames"/> frames of the checks; false once nothing is left.</summary>
    public bool Advance(long frames)
    {
        while (frames > 0)
        {
            if (checking is null)
            {
                if (waiting.Count == 0) return false;
                checking = waiting.Dequeue();
                side = new SideSession();
                side.Enter();
                try
                {
                    verification = new ClaimVerification(checking.Replay!, configure);
                }
                finally
                {
                    side.Leave();
                }
            }
            var before = frames;
            side!.Enter();
            try
            {
                // In slices that say how far they got, so the budget is spent and no more.
                var slice = Math.Min(frames, 500);
                verification!.Advance(slice);
                frames -= slice;
            }
            catch (ReplayFormatException e)
            {
                Finish(ClaimMark.DoesNotPlay, e.Message);
                continue;
            }
            finally
            {
                if (side?.Inside == true) side.Leave();
            }
            if (verification!.Done)
            {
                var result = verification.Result();
                if (result.Verified) Finish(ClaimMark.Verified, null);
                else Finish(ClaimMark.NotVerified, result.FirstFailure?.Describe() ?? result.Unclaimed.Select(c => $"a run ends at frame {c.Frame} with no claim").FirstOrDefault());
            }
            if (before == frames) break;
        }
        return Busy;
    }

    private void Finish(ClaimMark mark, string? why)
    {
        if (side?.Inside == true) side.Leave();
        marks[Key(checking!)] = (mark, why);
        checking = null;
        verification = null;
        side = null;
    }
}
