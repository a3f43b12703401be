/*
 * Plays the same daily challenge twice with the autopilot, once headless and once as a guest
 * beside a started player session, and compares the results. The player's class-level values and
 * stored progress are captured before the guest starts and compared after it ends.
 */
using Roadstorm.Desktop.App;

namespace Roadstorm.Desktop.Tests;

/// <summary>A guest session (the daily challenge in the window) played beside the player's own.</summary>
[Collection(GameSessionCollection.Name)]
public class GuestPlayTests
{
    [Fact]
    public void A_daily_attempt_beside_the_players_game_is_one_run_kept_as_the_headless_autopilot_keeps_it_and_the_players_game_is_left_as_it_was()
    {
        using var dir = new DataDir();
        var challenge = DailyChallenge.For(new DateOnly(2027, 1, 2));
        var headless = new StringWriter();
        // Finishes before the player's values are captured, so its own effect on the shared values
        // cannot be blamed on the guest.
        Assert.Equal(0, DailyRun.PlayWithAutopilot(challenge, DailyRecords.In(Path.Combine(dir.Path, "headless")), headless));
        var player = GameSession.Start(new GameSessionOptions { Seed = 3, CaptureLog = false });
        player.Step(40);
        var playerValues = Roadstorm.Run.GameState.Capture();
        var playerProgress = player.Prefs.Snapshot();
        var records = DailyRecords.In(dir.Path);

        var guest = GuestPlay.Start(challenge.Title, () => challenge.Start(), oneRun: true);
        var claims = new List<RunClaim>();
        // Subscribed before the first step, so a second claim would also be collected and fail the
        // single-claim check.
        guest.Claimed += claim =>
        {
            claims.Add(claim);
            records.Save(challenge.Date, guest.Recording, claim);
        };
        var pilot = new Autopilot();
        // The frame cap stops an attempt that never ends; the check on Over then fails instead of
        // the test hanging.
        while (!guest.Over && guest.Session.Frame < DailyRun.AutopilotFrameCap)
        {
            pilot.BeforeFrame(guest.Session);
            guest.Step();
        }
        guest.End();
        // Compared straight after End, before the checks below can touch the shared values.
        var putBack = playerValues.MatchesCurrent();

        Assert.True(putBack, "the player's game values were not put back");
        Assert.True(guest.Over, "the attempt never ended");
        var claim = Assert.Single(claims);
        // Splitting on the line feed can leave a carriage return, which TrimEnd removes.
        Assert.Equal(headless.ToString().Split('\n')[0].TrimEnd(), DailyRun.ResultLine(challenge, claim));
        var attempt = Assert.Single(records.Attempts(challenge.Date));
        Assert.Equal(claim.ToLine(), attempt.Claim!.ToLine());
        Assert.True(ClaimVerification.Verify(ReplayReader.ReadFile(attempt.Path)).Verified);
        Assert.Equal(playerProgress, player.Prefs.Snapshot());
    }
}
