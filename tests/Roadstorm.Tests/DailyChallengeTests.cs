/*
 * Follows the daily challenge from its date to the kept records. A date gives a challenge, the
 * autopilot plays a run of it, and the attempt is filed with its replay in a folder the test made,
 * from which attempts and bests are read back. The dates are fixed, so no result depends on the
 * day the tests run. The ranking of two results is checked apart from any run, on claims built
 * from short texts.
 */
namespace Roadstorm.Tests;

public class DailyChallengeTests
{
    private static readonly DateOnly Day = new(2027, 1, 2);

    [Fact]
    public void The_date_alone_makes_the_challenge_and_neighbouring_days_differ()
    {
        Assert.Equal(DailyChallenge.For(Day), DailyChallenge.For(new DateOnly(2027, 1, 2)));
        var week = Enumerable.Range(0, 7).Select(i => DailyChallenge.For(Day.AddDays(i))).ToList();
        Assert.Equal(7, week.Select(c => c.Seed).Distinct().Count());
        // Seeds must differ on all seven days, but missions may repeat within the week, so two
        // different ones are enough.
        Assert.True(week.Select(c => c.Level).Distinct().Count() > 1, "a week of the same mission");
        Assert.All(week, c => Assert.InRange(c.Level, 0, LevelLabel.LevelCount - 1));
    }

    [Fact]
    public void Two_players_on_the_same_day_get_the_same_run_and_neither_ladder_is_touched()
    {
        using var first = new ReplayFolder();
        using var second = new ReplayFolder();
        var ladder = new MemoryPreferenceStore();
        ladder.SetFloat(SavedKeys.Level, 4);
        var before = ladder.Snapshot();
        var challenge = DailyChallenge.For(Day);
        var outputs = new[] { first, second }.Select(folder =>
        {
            var output = new StringWriter();
            // A host that hands over the player's own store still plays on the challenge's.
            Assert.Equal(0, DailyRun.PlayWithAutopilot(challenge, DailyRecords.In(folder.Path), output, o => o with { Prefs = ladder }));
            // Keeps the first line only, which the last assertion shows to be the result line. The
            // ToList below makes both runs play before the ladder is compared.
            return output.ToString().Split('\n')[0];
        }).ToList();

        Assert.Equal(outputs[0], outputs[1]);
        Assert.StartsWith(challenge.Title + ": ", outputs[0]);
        Assert.Equal(before, ladder.Snapshot());
        // The attempt is kept with its replay, and that replay proves the result.
        var attempt = Assert.Single(DailyRecords.In(first.Path).Attempts(Day));
        Assert.True(ClaimVerification.Verify(ReplayReader.ReadFile(attempt.Path)).Verified);
        Assert.Equal(outputs[0], DailyRun.ResultLine(challenge, attempt.Claim!));
    }

    [Fact]
    public void The_days_best_is_the_best_attempt_and_earlier_days_keep_theirs()
    {
        using var folder = new ReplayFolder();
        var records = DailyRecords.In(folder.Path);
        var challenge = DailyChallenge.For(Day.AddDays(-2));
        var run = DailyRun.Start(challenge);
        var pilot = new Autopilot();
        while (!run.Over)
        {
            pilot.BeforeFrame(run.Session);
            run.Session.Step();
        }
        run.Keep(records);
        // Keeping the same run again files a second attempt with an equal result, so the best
        // being number 1 below shows that a tie goes to the earlier attempt.
        run.Keep(records);
        // A file that is no replay is still listed under its number, 3, but has no claim and does
        // not disturb the choice of the best.
        File.WriteAllText(Path.Combine(records.DayFolder(challenge.Date), "attempt-3.txt"), "not a replay");

        var attempts = records.Attempts(challenge.Date);

        Assert.Equal([1, 2, 3], attempts.Select(a => a.Number));
        Assert.Null(attempts[2].Claim);
        Assert.Equal(1, records.Best(challenge.Date)?.Number);
        Assert.Equal(challenge.Date, Assert.Single(records.RecentBests(Day)).Day);
        // Asked for the challenge's own day, the list is empty: it holds days before the given
        // one, not that day itself.
        Assert.Empty(records.RecentBests(Day.AddDays(-2)));
    }

    [Theory]
    [InlineData("race-won 40.0 5 0", "mission-accomplished 30.0 5 0", false)]
    [InlineData("mission-accomplished 30.0 5 0", "mission-accomplished 30.1 5 0", true)]
    [InlineData("time-up 30.0 5 0", "mission-accomplished 90.0 5 0", false)]
    [InlineData("crashed-into-traffic 10.0 3 0", "time-up 30.0 2 9", true)]
    [InlineData("crashed-into-box 10.0 3 4", "crashed-into-traffic 12.0 3 2", true)]
    [InlineData("crashed-into-box 10.0 3 2", "crashed-into-traffic 12.0 3 2", false)]
    public void Wins_beat_losses_faster_wins_beat_slower_and_losses_go_by_how_far(string a, string b, bool aBetter)
    {
        // Wins of either kind compare by time, so 30.0 beats 40.0. For losses the third value
        // decides first (3 0 beats 2 9), then the fourth (3 4 beats 3 2). With both equal, a
        // shorter time does not make a loss better.
        Assert.Equal(aBetter, DailyRecords.Better(Claim(a), Claim(b)));
    }

    private static RunClaim Claim(string text)
    {
        // The text is an end word, the time and two counts. The remaining arguments are the same
        // for every claim, so they cannot sway a comparison. An unknown end word throws.
        var w = text.Split(' ');
        return new RunClaim(1, 1, EndWords.Parse(w[0])!.Value, float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(w[2]), int.Parse(w[3]), null);
    }
}
