/*
 * Covers ghosts, recordings of the car's position on each live frame of a won run. GhostFile turns
 * a GhostRun into bytes and back and refuses damaged input, while GhostLibrary keeps one file per
 * level with the fastest win. GhostRecorder watches a session after each Step and returns a run
 * when the level is won. Sample makes artificial runs for the file and library tests, and ShortWin
 * builds a real session that is quickly won for the recorder tests. The final test checks that
 * watching a session leaves its log unchanged.
 */
using Roadstorm.Hosting.Ghosts;

namespace Roadstorm.Tests;

public class GhostTests
{
    /// <summary>
    /// The steps are fractions that floats cannot hold exactly, so lost precision would show. A
    /// different drift makes a run of the same length with other contents.
    /// </summary>
    private static GhostRun Sample(int frames = 240, int level = 3, float drift = 0f) => new(level, 2,
        Enumerable.Range(0, frames).Select(i => new Vector3(14f + MathF.Sin(i * 0.1f) * 30f + drift, 2f, i * 2.718281f + 0.1f)).ToArray());

    [Fact]
    public void A_ghost_reads_back_exactly_bit_for_bit()
    {
        // Values that a text or rounding format tends to lose: negative zero, the smallest
        // subnormal, the largest magnitudes and neighbours of round numbers.
        var odd = new[] { new Vector3(-0f, float.Epsilon, 1e-38f), new Vector3(float.MaxValue, -float.MaxValue, 0.1f), new Vector3(14.000001f, 2f, 5503.292f) };
        foreach (var run in new[] { Sample(), new GhostRun(19, 3, odd), Sample(frames: 1, level: 0) })
        {
            var back = GhostFile.FromBytes(GhostFile.ToBytes(run));
            Assert.Equal((run.Level, run.Car, run.Frames), (back.Level, back.Car, back.Frames));
            for (var i = 0; i < run.Frames; i++)
            {
                // Compared as bits because -0f == 0f is true for floats, so an ordinary comparison
                // would miss a lost sign.
                Assert.Equal(BitConverter.SingleToInt32Bits(run.Positions[i].X), BitConverter.SingleToInt32Bits(back.Positions[i].X));
                Assert.Equal(BitConverter.SingleToInt32Bits(run.Positions[i].Y), BitConverter.SingleToInt32Bits(back.Positions[i].Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(run.Positions[i].Z), BitConverter.SingleToInt32Bits(back.Positions[i].Z));
            }
        }
        // Positions only: twelve bytes a frame and a small header.
        Assert.Equal(240 * 12 + 24, GhostFile.ToBytes(Sample()).Length);
    }

    /// <summary>
    /// "not a number" is handled by the default arm of the switch below, so a name added here
    /// without its own arm would silently test the NaN run again.
    /// </summary>
    public static TheoryData<string> Damages => new() { "empty", "other tag", "cut short", "one byte flipped", "count too large", "trailing bytes", "not a number" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_is_refused(string damage)
    {
        var bytes = GhostFile.ToBytes(Sample());
        // Each case breaks one thing and keeps the rest valid. Byte 100 lies within the position
        // data, where the changed value is still a finite number, so the reader has to notice the
        // altered contents themselves.
        byte[] bad = damage switch
        {
            "empty" => [],
            "other tag" => [.. "RSGHOST2"u8, .. bytes[8..]],
            "cut short" => bytes[..^20],
            "one byte flipped" => Flip(bytes, 100),
            "count too large" => WithCount(bytes, GhostFile.MaxFrames + 1),
            "trailing bytes" => [.. bytes, 0],
            _ => NaNRun(),
        };
        // The bytes are built before this call, so the exception has to come from reading; writing
        // a NaN position does not throw.
        Assert.Throws<GhostFormatException>(() => GhostFile.FromBytes(bad));

        static byte[] Flip(byte[] b, int at)
        {
            var copy = (byte[])b.Clone();
            copy[at] ^= 0x10;
            return copy;
        }

        static byte[] WithCount(byte[] b, int count)
        {
            var copy = (byte[])b.Clone();
            // The frame count is the four-byte integer at offset 16.
            BitConverter.GetBytes(count).CopyTo(copy, 16);
            return copy;
        }

        static byte[] NaNRun() => GhostFile.ToBytes(new GhostRun(1, 1, [Vector3.Zero, new Vector3(float.NaN, 0, 0)]));
    }

    [Fact]
    public void The_library_keeps_only_the_fastest_win_and_a_damaged_file_never_stops_the_next()
    {
        using var folder = new ReplayFolder();
        var library = new GhostLibrary(Path.Combine(folder.Path, "ghosts"));
        // Nothing has been stored yet, and the test has not made the "ghosts" folder; the answer
        // is null, not an exception.
        Assert.Null(library.Load(3));

        Assert.True(library.Offer(Sample(frames: 300)));
        Assert.False(library.Offer(Sample(frames: 301, drift: 1f)));
        // A tie does not replace the kept run: fewer frames are needed, not equally many.
        Assert.False(library.Offer(Sample(frames: 300, drift: 2f)));
        Assert.Equal(300, library.Load(3)!.Frames);
        Assert.True(library.Offer(Sample(frames: 250)));
        Assert.Equal(250, library.Load(3)!.Frames);
        // Other levels have files of their own.
        Assert.Null(library.Load(4));

        // A write cut off before the move leaves the kept ghost as it was.
        File.WriteAllBytes(library.PathFor(3) + ".tmp", GhostFile.ToBytes(Sample(frames: 10))[..50]);
        Assert.Equal(250, library.Load(3)!.Frames);

        var problems = new List<string>();
        File.WriteAllBytes(library.PathFor(3), [1, 2, 3]);
        Assert.Null(library.Load(3, problems.Add));
        Assert.Single(problems);
        // 400 frames is slower than the lost 250, but an unreadable file sets no time to beat, so
        // the offer is accepted.
        Assert.True(library.Offer(Sample(frames: 400), problems.Add));
        Assert.Equal(400, library.Load(3)!.Frames);

        // A file under another level's name is not that level's ghost.
        File.Copy(library.PathFor(3), library.PathFor(5));
        // The copied file is intact but says level 3 inside, and the level asked for must match
        // it.
        Assert.Null(library.Load(5));
    }

    /// <summary>A level run of one road with nothing else on it: the car drives to the first road end and wins.</summary>
    private static GameSession ShortWin(float level = 6)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100f);
        prefs.SetInt(SavedKeys.Missiles, 50);
        prefs.SetInt(SavedKeys.Road, 1);
        // A time this large keeps the clock from ending the run before the road end is reached.
        prefs.SetFloat(SavedKeys.Time, 9999f);
        prefs.SetInt(SavedKeys.Collect, 0);
        prefs.SetInt(SavedKeys.Vesk, 0);
        prefs.SetFloat(SavedKeys.Level, level);
        // The order matters: the reset would wipe carsel, so the car is chosen after it, and
        // ResetGameState = false keeps Start from resetting again.
        GameState.ResetAll();
        MenuDataHandler.carsel = 2;
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = prefs, Seed = 5, ResetGameState = false });
        // Switched off after Start, once the spawners exist, so that no other car gets in the way.
        foreach (var b in session.Runtime.LiveObjects.SelectMany(o => o.Components).OfType<EnemyCarSpawn>()) b.Enabled = false;
        return session;
    }

    [Fact]
    public void A_won_run_is_recorded_as_the_cars_position_on_every_live_frame()
    {
        var session = ShortWin();
        var recorder = new GhostRecorder();
        var seen = new List<Vector3>();
        GhostRun? ghost = null;
        for (var i = 0; i < 1200 && ghost is null; i++)
        {
            // Steering to and fro makes X change, so a recorder that stored just the forward
            // distance would fail.
            session.Tilt = i % 200 < 100 ? 0.3f : -0.3f;
            session.Step();
            // Sampled between Step and Observe, so the test and the recorder look at the same
            // frame.
            if (GameState.RunIsLive) seen.Add(session.Runtime.FindWithTag(GameTags.Player)!.Position);
            ghost = recorder.Observe(session);
        }

        Assert.NotNull(ghost);
        // The win has already raised the saved level to 7, while the ghost must carry 6, the level
        // that was driven.
        Assert.Equal(1f + 6f, session.Prefs.GetFloat(SavedKeys.Level));
        Assert.Equal(6, ghost.Level);
        Assert.Equal(2, ghost.Car);
        // Every live frame, then where the win left the car.
        Assert.Equal(seen, ghost.Positions.Take(seen.Count));
        Assert.Equal(seen.Count + 1, ghost.Frames);
        Assert.InRange(ghost.Positions[^1].Z - ghost.Positions[0].Z, RoadTemplates.HalfLength - 60f, RoadTemplates.HalfLength);
        // Frames outside the run are held to its ends: -1 gives the first position and anything
        // past the end the last.
        Assert.Equal(ghost.Positions[0], ghost.At(-1));
        Assert.Equal(ghost.Positions[^1], ghost.At(ghost.Frames + 50));
    }

    [Fact]
    public void A_lost_run_leaves_no_ghost()
    {
        // This first session just supplies the saved values; the run under test starts below,
        // after the time is cut from 9999 to 2.
        var session = ShortWin();
        session.Prefs.SetFloat(SavedKeys.Time, 2f);
        GameState.ResetAll();
        MenuDataHandler.carsel = 2;
        session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = session.Prefs, Seed = 5, ResetGameState = false });
        var recorder = new GhostRecorder();
        // 900 frames are 15 s, enough for the countdown of 3.5 s and the short time allowed.
        for (var i = 0; i < 900; i++)
        {
            session.Step();
            Assert.Null(recorder.Observe(session));
        }
        // The level has not risen, which confirms that the run was not won.
        Assert.Equal(6f, session.Prefs.GetFloat(SavedKeys.Level));
    }

    [Fact]
    public void Recording_and_following_a_ghost_never_change_the_engine_log()
    {
        // Both calls use the same seed, tilt and shots, so a difference between the logs can only
        // come from the ghost classes.
        static IReadOnlyCollection<string> Run(bool ghosted)
        {
            var session = ShortWin();
            var recorder = new GhostRecorder();
            var clock = new GhostClock();
            var ghost = Sample(frames: 600);
            for (var i = 0; i < 1000; i++)
            {
                session.Tilt = MathF.Sin(i / 40f);
                if (i % 90 == 0) session.Tap(RunControls.Fire);
                session.Step();
                if (!ghosted) continue;
                recorder.Observe(session);
                clock.Observe(session);
                // The result is dropped because the test asks whether looking up a position
                // disturbs the game.
                _ = ghost.At(clock.Frame);
            }
            return session.LogLines;
        }

        var plain = Run(ghosted: false);
        // Makes sure the run logged something of substance; two empty logs would also be equal.
        Assert.Contains(plain, l => l.Contains("cou il"));
        Assert.Equal(plain, Run(ghosted: true));
    }
}
