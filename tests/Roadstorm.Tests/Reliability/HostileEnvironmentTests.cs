/*
 * Runs the preference store and the log file sink against real failures: a disk that fills, a
 * folder mounted read-only, a path that cannot be a folder. Most tests write until the failure
 * shows, play the menu to prove the game carries on, then remount the disk or reopen the file to
 * see what was really saved. The store reports to a log whose lines are collected in memory, so
 * tests can count its complaints. The sink reports through its own state and stderr instead.
 */
namespace Roadstorm.Tests.Reliability;

/// <summary>The game on a machine that fights back: a full disk, a read-only data folder, no log folder, no sound.</summary>
[Trait("Category", "Reliability")]
public sealed class HostileEnvironmentTests : IDisposable
{
    private readonly ReliabilityFolder folder = new();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so the collected lines start empty
    /// and a count covers one test alone.
    /// </summary>
    public HostileEnvironmentTests() => log.AddSink(lines);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Runs 300 steps of the menu on the given store. Since behaviour errors are survived rather
    /// than thrown, the error count is what makes a failing behaviour fail the test.
    /// </summary>
    private static void PlayMenu(IPreferenceStore prefs, Action<GameRuntime>? configure = null)
    {
        // As the shipped game runs: a behaviour error is logged and counted, not thrown.
        var session = GameSession.Start(new GameSessionOptions { Prefs = prefs, StartScene = GameScenes.Menu, ConfigureServices = configure, SurviveBehaviourErrors = true });
        session.Step(300);
        Assert.Equal(0, session.Runtime.ErrorCount);
    }

    [FactWhenSmallFilesystem]
    public void A_full_disk_keeps_every_write_that_fitted_and_the_rest_in_memory()
    {
        // Declared first and so disposed last: the stores opened on this disk are closed before it
        // goes away.
        using var disk = SmallFilesystem.Create(kilobytes: 160);
        var path = Path.Combine(disk.Path, "progress.db");
        int fitted;
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            var i = 0;
            // A thousand values of 1500 characters are far more than 160 KB, so the bound is
            // reached only if the store never notices the full disk.
            for (; store.IsPersistent && i < 1000; i++) store.SetString("save" + i, new string('s', 1500) + i);
            Assert.False(store.IsPersistent, "the disk never filled");
            // If save90 is the write that fails, the loop leaves i at 91 and fitted at 90: save0
            // to save89 are on disk, and save90 is held in memory.
            fitted = i - 1; // the write that found the disk full is the last one tried
            for (var j = i; j < i + 20; j++) store.SetString("save" + j, "later" + j);
            PlayMenu(store);

            // The twenty later writes and the menu play must add no line of their own to the first
            // report.
            var line = Assert.Single(lines.Lines);
            Assert.Contains("memory only", line);
            Assert.Equal("later" + (i + 19), store.GetString("save" + (i + 19)));
            // The very write that failed must still be readable, not just those made after it.
            Assert.Equal(new string('s', 1500) + fitted, store.GetString("save" + fitted));
        }

        // A launch on the still-full disk comes up with what fitted.
        lines.Clear();
        using (var full = SqlitePreferenceStore.Open(path, log))
        {
            // Stops short of fitted, because that value existed only in the memory of the store
            // just closed.
            for (var k = 0; k < fitted; k++) Assert.Equal(new string('s', 1500) + k, full.GetString("save" + k));
            PlayMenu(full);
        }

        // Growing the disk keeps its files, so the next open meets the same database with room to
        // spare.
        disk.Remount("size=4m");
        lines.Clear();
        using var freed = SqlitePreferenceStore.Open(path, log);
        Assert.Empty(lines.Lines);
        Assert.True(freed.IsPersistent);
        Assert.True(freed.IntegrityCheck());
        for (var k = 0; k < fitted; k++) Assert.Equal(new string('s', 1500) + k, freed.GetString("save" + k));
    }

    /// <summary>
    /// Covers both ways back to saving: prompted by a new write, or with no write at all, by the
    /// store's own timer.
    /// </summary>
    [TheoryWhenSmallFilesystem]
    [InlineData(true)]
    [InlineData(false)]
    public void When_space_comes_back_every_value_kept_in_memory_is_saved_and_the_player_told(bool writeAfterwards)
    {
        using var disk = SmallFilesystem.Create(kilobytes: 160);
        var path = Path.Combine(disk.Path, "progress.db");
        var expected = new Dictionary<string, string>();
        using (var store = SqlitePreferenceStore.Open(path, log))
        {
            for (var i = 0; store.IsPersistent && i < 1000; i++)
            {
                // Recorded before the write, so the value that hits the full disk is expected back
                // as well.
                expected["save" + i] = new string('s', 1500) + i;
                store.SetString("save" + i, expected["save" + i]);
            }
            Assert.False(store.IsPersistent, "the disk never filled");
            // The assignment inside the call records the value and passes the same string to the
            // store.
            for (var j = 0; j < 20; j++) store.SetString("later" + j, expected["later" + j] = "later" + j);
            store.SetFloat(SavedKeys.Level, 16);
            Assert.Contains("memory only", Assert.Single(lines.Lines));
            Assert.True(store.TryTakeNotice(out var failed));
            Assert.StartsWith("Progress cannot be saved: ", failed.ScreenLine);
            // Taking a notice removes it: the failure is told to the player once, even though many
            // writes followed it.
            Assert.False(store.TryTakeNotice(out _));

            disk.Remount("size=4m");
            // The next write tries again at once; without one, the timer does within seconds.
            if (writeAfterwards) store.SetString("after", expected["after"] = "space is back");
            // Saving resumes in the background in the timer case, so the test waits. Both
            // conditions are needed: the file being usable again does not by itself show that the
            // values kept in memory have been written.
            Assert.True(SpinWait.SpinUntil(() => store.IsPersistent && store.UnsavedCount == 0, TimeSpan.FromSeconds(15)), "never saved again");
            Assert.True(store.TryTakeNotice(out var saved));
            Assert.Equal("Progress saved again", saved.ScreenLine);
            Assert.Contains(" again", saved.LogLine);
            // One line for the failure and one for the recovery, whatever was written in between.
            Assert.Equal(2, lines.Lines.Count);
        }

        lines.Clear();
        using var reopened = SqlitePreferenceStore.Open(path, log);
        Assert.Empty(lines.Lines);
        Assert.True(reopened.IntegrityCheck());
        Assert.Equal(16f, reopened.GetFloat(SavedKeys.Level));
        // Read through a new store, so the values come from the file and not from the first
        // store's memory.
        foreach (var (key, value) in expected) Assert.Equal(value, reopened.GetString(key));
    }

    [FactWhenSmallFilesystem]
    public void A_read_only_data_folder_loads_saved_progress_and_plays_on_memory()
    {
        using var disk = SmallFilesystem.Create(kilobytes: 1024);
        var path = Path.Combine(disk.Path, "progress.db");
        // The store is closed at the end of this statement, which the remount needs: a filesystem
        // with a file open for writing cannot be turned read-only.
        using (var store = SqlitePreferenceStore.Open(path, log)) store.SetFloat(SavedKeys.Level, 6);
        disk.Remount("ro");

        using var readOnly = SqlitePreferenceStore.Open(path, log);
        Assert.Equal(6f, readOnly.GetFloat(SavedKeys.Level));
        PlayMenu(readOnly);
        readOnly.SetFloat(SavedKeys.Level, 7);
        readOnly.SetInt(SavedKeys.Missiles, 12);
        // New values hide the saved ones at once: level 7 is read back although the file still
        // holds 6.
        Assert.Equal(7f, readOnly.GetFloat(SavedKeys.Level));
        Assert.Equal(12, readOnly.GetInt(SavedKeys.Missiles));
        Assert.False(readOnly.IsPersistent);
        Assert.Contains("memory only", Assert.Single(lines.Lines));
    }

    [FactWhenSmallFilesystem]
    public void A_data_folder_that_turns_writable_again_gets_the_progress_played_meanwhile()
    {
        using var disk = SmallFilesystem.Create(kilobytes: 1024);
        var path = Path.Combine(disk.Path, "progress.db");
        using (var store = SqlitePreferenceStore.Open(path, log)) store.SetFloat(SavedKeys.Level, 6);
        disk.Remount("ro");
        using var readOnly = SqlitePreferenceStore.Open(path, log);
        PlayMenu(readOnly);
        // Written while the file cannot be, so this level reaches the disk only if the store later
        // carries its memory over.
        readOnly.SetFloat(SavedKeys.Level, 7);

        disk.Remount("rw");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Nothing is written while waiting, so no new save prompts the recovery. The deadline
        // turns a store that never recovers into a failure instead of a hang.
        while (!readOnly.IsPersistent && DateTime.UtcNow < deadline)
        {
            readOnly.TryTakeNotice(out _);
            Thread.Sleep(50);
        }

        Assert.True(readOnly.IsPersistent, "the store never opened the file once it could be written");
        readOnly.SetInt(SavedKeys.Missiles, 12);
        // Closed by hand so that the reopened store reads a finished file. The using declaration
        // disposes it again at the end, so a second Dispose must be harmless.
        readOnly.Dispose();
        using var reopened = SqlitePreferenceStore.Open(path, log);
        Assert.Equal((7f, 12), (reopened.GetFloat(SavedKeys.Level), reopened.GetInt(SavedKeys.Missiles)));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_reported_once_and_play_and_saves_go_on()
    {
        // A plain file takes the folder's name, so creating the folder fails without needing a
        // special disk.
        File.WriteAllText(folder.File("state"), "a file where the log folder should be");
        using var sink = FileLogSink.Open(Path.Combine(folder.File("state"), "roadstorm.log"));
        Assert.False(sink.IsWriting);
        Assert.Contains("log lines are not saved", sink.Problem);

        using (var store = SqlitePreferenceStore.Open(folder.File("progress.db"), log))
        {
            PlayMenu(store, runtime => runtime.Log.AddSink(sink));
            store.SetFloat(SavedKeys.Level, 4);
        }
        using var reopened = SqlitePreferenceStore.Open(folder.File("progress.db"), log);
        Assert.Equal(4f, reopened.GetFloat(SavedKeys.Level));
        // The store's log stays empty: the sink's trouble is kept in its Problem and does not
        // spill into the progress reports.
        Assert.Empty(lines.Lines);
    }

    [FactWhenSmallFilesystem]
    public void A_log_on_a_full_disk_stops_with_one_line_on_stderr_and_the_game_goes_on()
    {
        using var disk = SmallFilesystem.Create(kilobytes: 64);
        var stderr = new StringWriter();
        var previous = Console.Error;
        // Console.Error is shared by the whole process, so it is replaced before the sink opens
        // and put back in the finally block even when an assertion fails.
        Console.SetError(stderr);
        try
        {
            using var sink = FileLogSink.Open(Path.Combine(disk.Path, "roadstorm.log"));
            // Each line has at least 61 characters, so 4000 of them come to over 240 KB, well past
            // the 64 KB disk. The regular flushes bring the failure out during the loop, with many
            // writes still to follow.
            for (var i = 0; i < 4000; i++)
            {
                sink.WriteLine("a log line long enough to fill a small disk quickly, number " + i);
                if (i % 100 == 0) sink.Flush();
            }
            sink.Flush();
            Assert.False(sink.IsWriting);
            Assert.Contains("later lines are not saved", sink.Problem);
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [FactWhenSmallFilesystem]
    public void A_log_that_stopped_on_a_full_disk_goes_on_once_there_is_room_with_one_line_saying_what_was_lost()
    {
        using var disk = SmallFilesystem.Create(kilobytes: 64);
        var path = Path.Combine(disk.Path, "roadstorm.log");
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            using var sink = FileLogSink.Open(path);
            var i = 0;
            // Ends as soon as the sink stops, so none of these lines is written after that point
            // and the count of lines lost afterwards starts at zero.
            for (; sink.IsWriting; i++)
            {
                sink.WriteLine("a log line long enough to fill a small disk quickly, number " + i);
                if (i % 100 == 0) sink.Flush();
            }
            // Still full when the wait is over: tried again, quietly.
            Thread.Sleep(FileLogSink.RetryInterval + TimeSpan.FromMilliseconds(200));
            // The one line written between the stop and the recovery, which the notice below
            // counts as "1 of them after writing stopped".
            sink.WriteLine("lost while the disk is full");
            Assert.False(sink.IsWriting);

            disk.Remount("size=4m");
            // Waits a full interval again, so the next write is due for a retry even when counted
            // from the attempt that just failed.
            Thread.Sleep(FileLogSink.RetryInterval + TimeSpan.FromMilliseconds(200));
            sink.WriteLine("the first line after the disk has room");
            sink.Flush();

            Assert.True(sink.IsWriting);
            Assert.Null(sink.Problem);
        }
        finally
        {
            Console.SetError(previous);
        }
        // The failed retry and the recovery print nothing more on stderr; the recovery is told in
        // the log file itself.
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // This local hides the field of the same name. The sink was disposed on leaving the try
        // block, so the file is complete when read.
        var lines = File.ReadAllLines(path);
        Assert.Equal("the first line after the disk has room", lines[^1]);
        Assert.Matches(@"^The log goes on: lines from \d\d:\d\d:\d\d on were lost \(.+\), 1 of them after writing stopped$", lines[^2]);
        // Every line before is whole: a line the disk cut short is ended, not joined to the next.
        Assert.All(lines[..^2], l => Assert.Matches(@"^a log line long enough to fill a small disk quickly, number \d+$", l));
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_silently()
    {
        // Headless sessions have no audio device: the silent backend stands in, and nothing complains.
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, SurviveBehaviourErrors = true });
        session.Step(600);
        // IsType accepts the exact class only, so a derived or real audio backend would fail here.
        Assert.IsType<SilentAudioBackend>(session.Runtime.Audio);
        Assert.Equal(0, session.Runtime.ErrorCount);
    }
}
