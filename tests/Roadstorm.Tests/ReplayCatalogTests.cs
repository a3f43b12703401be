/*
 * Checks how a folder of replay files is listed, read, deleted from and verified against the
 * claims in the files. Each test writes its files into a temporary ReplayFolder with set write
 * times, then works through ReplayCatalog, whose entries are also what CatalogVerification watches
 * and marks. The honest replay text comes from a ClaimedRecording that xUnit builds once and
 * shares between these tests, so they derive altered copies from it and leave it as it is.
 */
namespace Roadstorm.Tests;

public class ReplayCatalogTests(ClaimedRecording recording) : IClassFixture<ClaimedRecording>
{
    /// <summary>
    /// Sets the write time after the text, because writing the text would move it again. The
    /// listing is ordered by this time, so tests give explicit times instead of relying on how fast
    /// files are created.
    /// </summary>
    private static void Write(ReplayFolder folder, string name, string text, DateTime written)
    {
        var path = folder.File(name);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, written);
    }

    [Fact]
    public void Lists_the_folders_replays_newest_first_with_what_each_shows_and_why_a_damaged_one_does_not_read()
    {
        using var folder = new ReplayFolder();
        var day = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        Write(folder, "old.txt", recording.Text, day);
        // 600 frames are expected to show as 0:10, which is 60 frames to the second.
        Write(folder, "copied in.txt", ReplayTexts.Of(ReplayTexts.Header(scene: "Menu"), "18 tap MenuPlay", "end 600"), day.AddHours(2));
        Write(folder, "broken.txt", ReplayTexts.Of(ReplayTexts.Header(), "12 hop Accelerate", "end 40"), day.AddHours(1));
        Write(folder, "notes.md", "not a replay", day.AddHours(3));
        // Neither this folder, despite its .txt name, nor the link below to a real replay outside
        // may appear in the listing, just as notes.md may not.
        Directory.CreateDirectory(folder.File("folder.txt"));
        using var outside = new ReplayFolder();
        File.WriteAllText(outside.File("elsewhere.txt"), recording.Text);
        File.CreateSymbolicLink(folder.File("link.txt"), outside.File("elsewhere.txt"));

        var entries = new ReplayCatalog(folder.Path).List();

        Assert.Equal(new[] { "copied in.txt", "broken.txt", "old.txt" }, entries.Select(e => e.Name));
        var (copied, broken, old) = (entries[0], entries[1], entries[2]);
        Assert.Equal(("level run", "no result recorded", "0:10", 1), (copied.Kind, copied.Result, copied.Length, copied.Level));
        Assert.Null(broken.Replay);
        Assert.Equal("does not read", broken.Result);
        Assert.Contains("broken.txt line 5", broken.Problem);
        var first = recording.Claims[0];
        Assert.Equal(first.Level, old.Level);
        Assert.Equal(ReplayCatalog.Duration(ClaimedRecording.Frames), old.Length);
        // A single claim shows how its run ended, while several show a count of runs and wins. The
        // recording holds two claims, so the second form is the one compared.
        Assert.Equal(recording.Claims.Count == 1 ? ReplayCatalog.EndText(first.End) : $"{NumberText.Of(recording.Claims.Count)} runs, {NumberText.Of(recording.Claims.Count(c => EndWords.IsWin(c.End)))} won", old.Result);
    }

    [Fact]
    public void The_files_list_at_once_unread_and_each_read_later_is_what_the_full_listing_shows()
    {
        using var folder = new ReplayFolder();
        var day = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        Write(folder, "old.txt", recording.Text, day);
        Write(folder, "broken.txt", ReplayTexts.Of(ReplayTexts.Header(), "12 hop Accelerate", "end 40"), day.AddHours(1));
        Write(folder, "late.txt", "not yet a replay", day.AddHours(2));
        var catalog = new ReplayCatalog(folder.Path);

        var files = catalog.Files();
        // Written after it was listed: what is read is the file as it is when it is read.
        Write(folder, "late.txt", recording.Text, day.AddHours(2));
        var read = files.Select(ReplayCatalog.Read).ToList();
        var listed = catalog.List();

        Assert.Equal(new[] { "late.txt", "broken.txt", "old.txt" }, files.Select(f => f.Name));
        // Files gives names and order without opening the content, so even broken.txt has no
        // problem to report yet.
        Assert.All(files, f => Assert.Equal((true, null, null, "reading…"), (f.Unread, f.Replay, f.Problem, f.Result)));
        // The parsed Replay is left out of this comparison; the next check looks at it through its
        // claims, which also shows that late.txt was read with its new text.
        Assert.Equal(listed.Select(e => (e.Name, e.Unread, e.Problem, e.Result, e.Level)), read.Select(e => (e.Name, e.Unread, e.Problem, e.Result, e.Level)));
        Assert.Equal(recording.Claims.Count, read[0].Replay!.Claims.Count);
        // Reading an entry that has already been read hands back the same instance. It is
        // broken.txt that is used here, so this holds for a failed read too.
        Assert.Same(read[1], ReplayCatalog.Read(read[1]));
    }

    [Fact]
    public void Deletes_only_files_of_its_own_folder()
    {
        using var folder = new ReplayFolder();
        using var outside = new ReplayFolder();
        Write(folder, "mine.txt", recording.Text, DateTime.UtcNow);
        File.WriteAllText(outside.File("theirs.txt"), recording.Text);
        var catalog = new ReplayCatalog(folder.Path);
        var mine = Assert.Single(catalog.List());

        // The second path begins with the catalog's own folder and then climbs out through "..",
        // so comparing the start of the path alone would let it through.
        foreach (var stranger in new[] { outside.File("theirs.txt"), Path.Combine(folder.Path, "..", Path.GetFileName(outside.Path), "theirs.txt") })
        {
            Assert.EndsWith("is not in the replays folder", catalog.Delete(mine with { Path = stranger }));
            Assert.True(File.Exists(outside.File("theirs.txt")));
        }
        Assert.Equal("Deleted mine.txt", catalog.Delete(mine));
        Assert.Empty(catalog.List());
        // A folder that does not exist lists as empty instead of throwing.
        Assert.Empty(new ReplayCatalog(folder.File("never made")).List());
    }

    [Fact]
    public void The_lists_checks_mark_each_replay_a_slice_at_a_time_beside_the_shown_session()
    {
        using var folder = new ReplayFolder();
        var day = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        Write(folder, "honest.txt", recording.Text, day);
        // Only the claim is raised; the recorded input still plays a run with 3 boxes.
        Write(folder, "boxes raised.txt", recording.WithLine("1270 claim", l => l.Replace("boxes 3", "boxes 4", StringComparison.Ordinal)), day.AddMinutes(1));
        Write(folder, "before claims.txt", ReplayTexts.Of(ReplayTexts.Header(scene: "Menu"), "18 tap MenuPlay", "end 600"), day.AddMinutes(2));
        Write(folder, "stops.txt", ReplayTexts.Of(ReplayTexts.Header(scene: "Menu"), "12 tap Fire", "1270 claim level 1 end mission-accomplished time 14.2 roads 4 boxes 3 place -", "end 1300"), day.AddMinutes(3));
        Write(folder, "damaged.txt", "roadstorm-replay 1\nseed x\n", day.AddMinutes(4));
        var catalog = new ReplayCatalog(folder.Path);
        var entries = catalog.List().ToDictionary(e => e.Name);
        // This session stays live while the checks play replays of their own. The values captured
        // from it are what each slice has to put back before it returns.
        var outer = GameSession.Start(new GameSessionOptions { Seed = 5 });
        outer.Step(25);
        var outerValues = GameState.Capture();
        var checks = new CatalogVerification();

        checks.Watch(entries.Values);
        // Known at once without playing: no claims, or no replay to play.
        Assert.Equal(ClaimMark.NoClaims, checks.MarkOf(entries["before claims.txt"]));
        Assert.Equal(ClaimMark.DoesNotPlay, checks.MarkOf(entries["damaged.txt"]));
        Assert.Equal(ClaimMark.Unchecked, checks.MarkOf(entries["honest.txt"]));
        var slices = 0;
        while (checks.Advance(700))
        {
            slices++;
            Assert.True(outerValues.MatchesCurrent(), "a slice of the checks left its values in place");
        }

        // The lower bound shows that the work was really split over several calls, the upper one
        // that it ends in a reasonable number of them.
        Assert.InRange(slices, 4, 40);
        Assert.Equal(ClaimMark.Verified, checks.MarkOf(entries["honest.txt"]));
        Assert.Equal(ClaimMark.NotVerified, checks.MarkOf(entries["boxes raised.txt"]));
        Assert.Contains("boxes is 4 in the claim, the replay shows 3", checks.WhyNot(entries["boxes raised.txt"]));
        Assert.Equal(ClaimMark.DoesNotPlay, checks.MarkOf(entries["stops.txt"]));
        Assert.Contains("line 5", checks.WhyNot(entries["stops.txt"]));
        Assert.True(outerValues.MatchesCurrent());

        // A file changed since it was checked is checked again; the others keep their marks.
        Write(folder, "honest.txt", recording.WithLine("1270 claim", l => l.Replace("roads 4", "roads 5", StringComparison.Ordinal)), day.AddMinutes(9));
        var again = catalog.List().ToDictionary(e => e.Name);
        checks.Watch(again.Values);
        // The new text claims 5 roads where the run has 4, so a mark carried over from the first
        // check would wrongly stay Verified. Dropping it to Unchecked makes the next Advance calls
        // play the file again.
        Assert.Equal(ClaimMark.Unchecked, checks.MarkOf(again["honest.txt"]));
        Assert.Equal(ClaimMark.NotVerified, checks.MarkOf(again["boxes raised.txt"]));
        while (checks.Advance(5000)) { }
        Assert.Equal(ClaimMark.NotVerified, checks.MarkOf(again["honest.txt"]));
    }
}
