/*
 * Covers the way of a replay from a running session to a file and back. ReplayWriter writes to
 * disk as the session runs, ReplayRecorder keeps the events in memory until they are saved, and
 * both must give the same text. ReplayReader must return the header, events and end frame that
 * went in, and must also take a file typed by hand. The remaining tests cover refusals: a path
 * that cannot be written gives a message and leaves the game running, while a session unfit for
 * recording throws.
 */
namespace Roadstorm.Tests;

public class ReplayFileTests
{
    /// <summary>
    /// Values that a careless text format would lose: the lowest int, floats that need all their
    /// digits, an empty string, quotes, backslashes, line breaks, a control character and text
    /// outside ASCII. The last entry has a key with spaces and a value starting with the comment
    /// sign, so both must be quoted.
    /// </summary>
    private static MemoryPreferenceStore AwkwardProgress()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SavedKeys.Missiles, -2147483648);
        prefs.SetFloat(SavedKeys.Level, 0.1f);
        prefs.SetFloat(SavedKeys.Time, 1.17549435E-38f);
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        prefs.SetString(SavedKeys.CanICollectDoubler, "");
        prefs.SetString(SavedKeys.UpdateCallOnlyOneForAds, "two words \"quoted\" back\\slash\nnew line\ttab é ✓ 🚗 \u0001");
        prefs.SetString("a key with spaces", "#not a comment");
        return prefs;
    }

    [Fact]
    public void Writer_output_reads_back_as_the_recorded_session()
    {
        using var folder = new ReplayFolder();
        var path = folder.File("run.txt");
        var prefs = AwkwardProgress();
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Seed = 123456789012345UL, Prefs = prefs });
        // Taken before the first frame, because the header must hold the progress the run started
        // from and not what it ends with.
        var startingProgress = prefs.Snapshot();
        IInputObserver writer;
        // Leaving this block disposes the writer, which has to happen before the file is read: the
        // checks below expect it to be finished with its end line.
        using (var w = new ReplayWriter(session, path))
        {
            writer = w;
            session.Tilt = 0.1f;
            session.Step(3);
            session.Tilt = 0.1f; // unchanged: not recorded
            session.Tilt = -1f / 3f;
            session.Step();
            session.Tilt = 5f; // the game reads it as 1
            session.Tilt = 7f; // still 1: not recorded
            // Control events as the session reports them once the controls are on screen.
            writer.OnInput(session.Frame, InputEvent.Press(RunControls.Accelerate));
            writer.OnInput(session.Frame, InputEvent.Tap(RunControls.Fire));
            session.Step(10);
            writer.OnInput(session.Frame, InputEvent.Release(RunControls.Accelerate));
            session.Step(2);
        }

        var replay = ReplayReader.ReadFile(path);

        Assert.Equal(123456789012345UL, replay.Header.Seed);
        Assert.Equal(GameVersion.Current, replay.Header.Version);
        Assert.Equal(GameScenes.Run, replay.Header.StartScene);
        Assert.Equal(startingProgress, replay.Header.Progress);
        // A store rebuilt from the header must match too, since the parsed list alone would not
        // show an error in restoring it.
        Assert.Equal(startingProgress, replay.Header.CreateProgressStore().Snapshot());
        // Frames are the session's count when the input came: 3 after the first steps, 4 after one
        // more, 14 after ten more, and two further steps bring the end to 16. Setting 0.1 twice
        // leaves one event, and 5 followed by 7 leaves a single tilt of 1. The three events at
        // frame 4 must keep the order in which they arrived.
        Assert.Equal(
            new (long, InputEvent)[]
            {
                (0, InputEvent.TiltTo(0.1f)),
                (3, InputEvent.TiltTo(-1f / 3f)),
                (4, InputEvent.TiltTo(1f)),
                (4, InputEvent.Press(RunControls.Accelerate)),
                (4, InputEvent.Tap(RunControls.Fire)),
                (14, InputEvent.Release(RunControls.Accelerate)),
            },
            replay.Events.Select(e => (e.Frame, e.Input)));
        Assert.Equal(16, replay.EndFrame);
        // Each event remembers its line, for the messages of a replay that no longer matches.
        var lines = File.ReadAllLines(path);
        // Event lines count from 1 and the array from 0.
        foreach (var e in replay.Events) Assert.StartsWith($"{e.Frame} ", lines[e.Line - 1]);
        Assert.Equal("end 16", lines[^1]);
    }

    [Fact]
    public void In_memory_recording_saves_the_same_file_as_the_live_writer()
    {
        using var folder = new ReplayFolder();
        var session = GameSession.Start(new GameSessionOptions { Seed = 5, Prefs = AwkwardProgress() });
        // Both listeners start before the first frame and see the same input, which is what makes
        // their texts comparable.
        var recorder = ReplayRecorder.Start(session);
        var writer = new ReplayWriter(session, folder.File("live.txt"));
        session.Step(2);
        session.Tilt = 0.25f;
        session.Step(30);
        session.Tilt = 0f;
        session.Step(5);
        // Completes the live file, so that it can be compared with the saved one below.
        writer.Finish();

        var saved = recorder.SaveInFolder(folder.Path);

        // The two changes of tilt, at frames 2 and 32, are the only input.
        Assert.Equal(2, recorder.EventCount);
        Assert.Equal(File.ReadAllText(folder.File("live.txt")), File.ReadAllText(saved));
        Assert.Equal(recorder.ToText(), File.ReadAllText(saved));
        Assert.StartsWith(folder.Path, saved);
        // A second save within the same second keeps the first.
        var again = recorder.SaveInFolder(folder.Path);
        Assert.NotEqual(saved, again);
        Assert.True(File.Exists(saved));
    }

    [Fact]
    public void Recording_to_a_place_that_cannot_hold_a_file_is_one_line_and_the_game_goes_on()
    {
        using var folder = new ReplayFolder();
        // The folder in between is never created, so the file cannot be opened.
        var path = folder.File(Path.Combine("missing", "run.txt"));
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run });
        var errors = new StringWriter();

        var writer = ReplayCommands.Record(session, path, errors);

        // Null stands for no recording, and the steps below show that the session still takes
        // input without one.
        Assert.Null(writer);
        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"{path}: cannot record a replay there: ", line);
        session.Tilt = 0.5f;
        session.Step();
        Assert.Equal(0.5f, session.Tilt);
    }

    [Fact]
    public void Saving_the_in_memory_recording_says_where_it_went_or_why_it_could_not()
    {
        using var folder = new ReplayFolder();
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run });
        var recorder = ReplayCommands.RecordInMemory(session);
        session.Step(3);
        // A plain file occupies the name, so no folder can be made there.
        File.WriteAllText(folder.File("taken"), "a file where the folder should be");

        var saved = ReplayCommands.SaveRecording(recorder, folder.File("replays"));
        var refused = ReplayCommands.SaveRecording(recorder, folder.File("taken"));

        // The test never creates this folder, so finding one file in it shows that saving made the
        // folder as well.
        var path = Assert.Single(Directory.GetFiles(folder.File("replays")));
        Assert.Equal($"Replay saved to {path}", saved);
        Assert.Equal(3, ReplayReader.ReadFile(path).EndFrame);
        Assert.StartsWith("Could not save the replay: ", refused);
    }

    [Fact]
    public void Recording_must_start_before_the_first_frame_with_a_seeded_random_source()
    {
        // One frame has already gone by, and a recording begun now would lack it.
        var stepped = GameSession.Start();
        stepped.Step();
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(stepped));

        // The seeded source is wrapped in a scripted one, and that is enough for the recorder to
        // refuse it.
        var scripted = GameSession.Start(new GameSessionOptions { Random = new ScriptedRandom(new SeededRandom(1)) });
        Assert.Throws<InvalidOperationException>(() => ReplayRecorder.Start(scripted));
    }

    [Fact]
    public void Hand_written_file_with_comments_blank_lines_and_crlf_reads()
    {
        // Mixes what the writer need not produce but the reader must accept: CRLF endings, an
        // indented comment, a tab or several spaces between words, and an escaped character in a
        // quoted text.
        var text = "roadstorm-replay 1\r\n# made by hand\r\nseed 9\r\n\r\nversion " + GameVersion.Current +
                   "\r\npref missiles int 10\r\npref teachPlayer float 100\r\npref \"odd key\" string \"a \\\"b\\\" \\u00e9\"\r\n" +
                   "   # accelerate from the start\r\n0 press Accelerate\r\n0\ttap   Fire\r\n5 tilt -0.5\r\nend 5\r\n";

        var replay = ReplayReader.Parse(text, "hand.txt");

        // The text has no scene line, so the start scene falls back to the menu.
        Assert.Equal(GameScenes.Menu, replay.Header.StartScene);
        Assert.False(replay.Header.NoAds);
        Assert.Equal(
            new[] { ("missiles", PreferenceType.Int, "10"), ("teachPlayer", PreferenceType.Float, "100"), ("odd key", PreferenceType.String, "a \"b\" é") },
            replay.Header.Progress);
        Assert.Equal(new[] { 10, 11, 12 }, replay.Events.Select(e => e.Line));
        Assert.Equal(InputEvent.TiltTo(-0.5f), replay.Events[2].Input);
        Assert.Equal(5, replay.EndFrame);
    }
}
