/*
 * Checks that each finished run is recorded as a claim line, and that playing the replay again
 * confirms or refutes it. ClaimedRecording plays one autopilot session and keeps its text and
 * claims; xUnit shares that instance between the tests of a class. Tests edit copies of the text
 * through WithLine, parse them and hand them to ClaimVerification. The input events are left alone
 * by these edits, so the played runs stay the same and only the claims can disagree with them.
 */
namespace Roadstorm.Tests;

/// <summary>An autopilot session of seed 7 recorded in memory: a won level run at frame 1270 and a won race at 2928.</summary>
public sealed class ClaimedRecording
{
    public const int Frames = 3000;

    public ClaimedRecording()
    {
        // The seed fixes the session, and with it the frames and figures written out in the tests.
        // A change to the game or the autopilot that alters this run means updating those
        // literals, in the catalog tests as well.
        var session = GameSession.Start(new GameSessionOptions { Seed = 7, CaptureLog = false });
        var recorder = ReplayRecorder.Start(session);
        var pilot = new Autopilot();
        for (var i = 0; i < Frames; i++)
        {
            // The pilot acts before the step so that its input counts for the frame about to be
            // played.
            pilot.BeforeFrame(session);
            session.Step();
        }
        Text = recorder.ToText();
        Claims = recorder.Claims.ToList();
    }

    public string Text { get; }
    public IReadOnlyList<RunClaim> Claims { get; }

    public Replay Parse(string? text = null) => ReplayReader.Parse(text ?? Text, "claims.txt");

    /// <summary>The text with the first line starting <paramref name="start"/> changed by <paramref name="edit"/>.</summary>
    public string WithLine(string start, Func<string, string> edit)
    {
        var lines = Text.Split('\n');
        var i = Array.FindIndex(lines, l => l.StartsWith(start, StringComparison.Ordinal));
        // Without this check, a start that matches nothing would surface as an index error rather
        // than say which line was sought.
        Assert.True(i >= 0, $"no line starts with '{start}'");
        lines[i] = edit(lines[i]);
        return string.Join('\n', lines);
    }
}

public class ReplayClaimTests(ClaimedRecording recording) : IClassFixture<ClaimedRecording>
{
    [Fact]
    public void Every_run_ends_with_a_claim_line_that_a_replay_verifies()
    {
        Assert.Collection(recording.Claims,
            c => Assert.Equal("1270 claim level 1 end mission-accomplished time 14.2 roads 4 boxes 3 place -", c.ToLine()),
            c => Assert.Equal("2928 claim level 2 end race-won time 21.9 roads 6 boxes 8 place 1", c.ToLine()));
        var replay = recording.Parse();
        Assert.Equal(recording.Claims.Select(c => c.ToLine()), replay.Claims.Select(c => c.ToLine()));

        var result = ClaimVerification.Verify(replay);

        Assert.True(result.Verified);
        Assert.All(result.Checks, c => Assert.EndsWith(": verified", c.Describe()));
    }

    [Theory]
    [InlineData("level 2 ", "level 3 ", "level")]
    [InlineData("end race-won", "end rival-first", "end")]
    [InlineData("time 21.9", "time 21.8", "time")]
    [InlineData("roads 6", "roads 7", "roads")]
    [InlineData("boxes 8", "boxes 9", "boxes")]
    [InlineData("place 1", "place 2", "place")]
    [InlineData("2928 claim", "2929 claim", "frame")]
    public void A_changed_claim_fails_naming_the_field_and_the_frame(string from, string to, string field)
    {
        // Only the claim line changes, so the played run still ends at frame 2928 with its true
        // figures. In the "2929 claim" case, the message must therefore name the run's real frame
        // and not the claimed one.
        var text = recording.WithLine("2928 claim", line => line.Replace(from, to));

        var result = ClaimVerification.Verify(recording.Parse(text));

        Assert.False(result.AllHold);
        var failure = result.FirstFailure!;
        Assert.Equal(2, failure.Number);
        Assert.Equal(field, failure.Differs);
        Assert.Contains("NOT verified", failure.Describe());
        Assert.Contains("frame 2928", failure.Describe());
        // The first claim still holds, so one false claim does not spoil the verdict on another.
        Assert.True(result.Checks[0].Holds);
    }

    [Fact]
    public void A_claim_with_no_run_behind_it_fails_and_a_run_left_unclaimed_is_reported()
    {
        // The search text starts with a line break, so it finds the closing end line and not the
        // word "end" inside a claim. Frame 2990 lies between the last claim at 2928 and the end at
        // 3000, which keeps the frames in order.
        var extra = recording.Text.Replace("\nend ", "\n2990 claim level 3 end mission-accomplished time 1.0 roads 1 boxes 0 place -\nend ");
        // The claim becomes a comment line, so the run at 2928 is still played but nothing claims
        // it.
        var missing = recording.WithLine("2928 claim", _ => "# claim removed");

        var extraResult = ClaimVerification.Verify(recording.Parse(extra));
        var missingResult = ClaimVerification.Verify(recording.Parse(missing));

        Assert.Equal("run", extraResult.FirstFailure?.Differs);
        Assert.False(missingResult.AllHold);
        Assert.Equal(2928, Assert.Single(missingResult.Unclaimed).Frame);
    }

    [Fact]
    public void Claims_change_nothing_of_the_run_a_replay_plays()
    {
        // Drops the claim lines and keeps the rest. If claims influenced playback, the two logs
        // would differ.
        var withoutClaims = string.Join('\n', recording.Text.Split('\n').Where(l => !l.Contains(" claim ")));

        Assert.Equal(LogOf(withoutClaims), LogOf(recording.Text));
        // A file recorded before claims existed claims nothing: nothing fails, nothing is marked verified.
        var old = ClaimVerification.Verify(recording.Parse(withoutClaims));
        // AllHold is true when there is nothing to refute, whereas Verified also needs claims to
        // confirm. Code that shows a replay as verified must use the latter.
        Assert.True(old.AllHold);
        Assert.False(old.Verified);
        Assert.Equal(2, old.Unclaimed.Count);
    }

    [Theory]
    [InlineData("2928 claim level 2 end race-won time 21.9 roads 6 boxes 8", "too short")]
    [InlineData("2928 claim level 2 end won time 21.9 roads 6 boxes 8 place 1", "unknown end of a run 'won'")]
    [InlineData("2928 claim level 2 end race-won time fast roads 6 boxes 8 place 1", "bad claimed time 'fast'")]
    [InlineData("2928 claim level 2 end race-won time 21.9 boxes 6 roads 8 place 1", "names 'roads' where it has 'boxes'")]
    [InlineData("2928 claim level -2 end race-won time 21.9 roads 6 boxes 8 place 1", "bad claimed level '-2'")]
    public void A_damaged_claim_line_is_refused_naming_its_line(string line, string reason)
    {
        var text = recording.WithLine("2928 claim", _ => line);
        // IndexOf counts from 0 and the messages count from 1.
        var lineNumber = Array.IndexOf(text.Split('\n'), line) + 1;

        var e = Assert.Throws<ReplayFormatException>(() => recording.Parse(text));

        Assert.StartsWith($"claims.txt line {lineNumber}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Plays the text to its end with log capture switched on through the options and returns the
    /// log lines, which stand for what happened in the run.
    /// </summary>
    private static List<string> LogOf(string text)
    {
        var player = new ReplayPlayer(ReplayReader.Parse(text, "log.txt"), o => o with { CaptureLog = true });
        player.PlayToEnd();
        return player.Session.LogLines.ToList();
    }
}
