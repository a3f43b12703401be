/*
 * Tests the log sink that writes lines to a file, against real files in a temporary folder. xUnit
 * builds a new instance of the class for each test and disposes it afterwards, so tests share no
 * files. Most tests prepare what an earlier launch left behind, open the sink, write, and read the
 * files back once the sink is disposed, since lines may stay buffered until a flush or dispose.
 * They cover keeping the last log, use from several threads, paths that fail, and rolling over by
 * size.
 */
namespace Roadstorm.Engine.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so this reader must allow sharing for
        // writes or the open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Lines_reach_the_file_on_dispose_and_the_previous_launch_is_kept()
    {
        var path = folder.File("roadstorm.log");
        // Both files exist beforehand, so opening the sink has to replace the older log with the
        // last one rather than merely rename into a free name.
        File.WriteAllText(folder.File("roadstorm.previous.log"), "two launches ago\n");
        File.WriteAllText(path, "last launch\n");

        var log = new EngineLog();
        using (var sink = FileLogSink.Open(path))
        {
            log.AddSink(sink);
            Assert.True(sink.IsWriting);
            Assert.Null(sink.Problem);
            Assert.Equal(folder.File("roadstorm.previous.log"), sink.PreviousPath);
            log.Write("first");
            log.Begin().Append("speed ").Append(100).Append(" at ").Append(1.5f).End();
        }

        Assert.Equal("first\nspeed 100 at 1.5\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
        Assert.Equal("last launch\n", File.ReadAllText(folder.File("roadstorm.previous.log")));
    }

    [Fact]
    public void Flush_writes_buffered_lines_while_the_file_stays_open()
    {
        var path = folder.File("roadstorm.log");
        using var sink = FileLogSink.Open(path);
        sink.WriteLine("a");
        sink.WriteLine("b");
        sink.Flush();
        Assert.Equal("a\nb\n", ReadShared(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Lines_from_several_threads_arrive_whole()
    {
        var path = folder.File("roadstorm.log");
        using (var sink = FileLogSink.Open(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 2000; i++)
                {
                    sink.WriteLine($"thread {t} line {i}");
                    // Flushes at i = 0, 500, 1000 and 1500 in each thread, so flushing competes
                    // with writes from the other threads.
                    if (i % 500 == 0) sink.Flush();
                }
            });
        }

        var written = File.ReadAllLines(path);
        Assert.Equal(8 * 2000, written.Length);
        // The anchored pattern fails on a line that was split or run together with another; one
        // digit is enough for threads 0 to 7.
        Assert.All(written, l => Assert.Matches(@"^thread \d line \d+$", l));
    }

    [Fact]
    public void An_unwritable_log_folder_is_reported_once_and_lines_are_dropped()
    {
        // A file where the folder should be stops even root.
        File.WriteAllText(folder.File("blocker"), "");
        var path = Path.Combine(folder.File("blocker"), "roadstorm.log");

        using var sink = FileLogSink.Open(path);
        sink.WriteLine("lost");
        sink.Flush();

        Assert.False(sink.IsWriting);
        // Opening does not throw on failure. The sink stays usable as one that drops lines, and
        // Problem names the path.
        Assert.Contains(path, sink.Problem);
        Assert.Equal("", File.ReadAllText(folder.File("blocker")));
    }

    [Fact]
    public void When_the_previous_log_cannot_be_replaced_the_old_lines_are_appended_to_not_lost()
    {
        var path = folder.File("roadstorm.log");
        File.WriteAllText(path, "last launch\n");
        Directory.CreateDirectory(folder.File("roadstorm.previous.log")); // a folder in the way

        using (var sink = FileLogSink.Open(path))
        {
            // A problem does not imply a dead sink: here Problem is set while writing goes on.
            Assert.True(sink.IsWriting);
            Assert.Contains("previous", sink.Problem);
            sink.WriteLine("this launch");
        }

        Assert.Equal("last launch\nthis launch\n", File.ReadAllText(path).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_full_file_rolls_over_keeping_a_few_parts_with_every_line_whole_and_in_order()
    {
        var path = folder.File("roadstorm.log");
        // If this stale part survived, its line would turn up among the kept ones and break the
        // comparison at the end.
        File.WriteAllText(folder.File("roadstorm.2.log"), "a part of an older launch\n");
        const int limit = 1000;
        // Lines average about 28 bytes with their ending, so 400 make roughly 11,000 bytes. Three
        // parts and the live file hold at most 4,000, which forces the oldest lines out.
        var written = Enumerable.Range(0, 400).Select(i => $"line {i} " + new string('x', i % 37)).ToList();
        using (var sink = FileLogSink.Open(path, maxBytes: limit, partsKept: 3))
        {
            foreach (var line in written) sink.WriteLine(line);
        }

        // Oldest first: a higher number is an older part, and the file without a number is the one
        // being written.
        var parts = new[] { folder.File("roadstorm.3.log"), folder.File("roadstorm.2.log"), folder.File("roadstorm.1.log"), path };
        Assert.All(parts, p => Assert.True(new FileInfo(p).Length <= limit, $"{p} is {new FileInfo(p).Length} bytes"));
        Assert.False(File.Exists(folder.File("roadstorm.4.log")));

        // What is kept is the tail of what was written, exactly, part after part.
        var kept = parts.SelectMany(File.ReadAllLines).ToList();
        // Without a lower bound an empty result would pass, because the last zero lines written
        // equal zero lines kept.
        Assert.True(kept.Count > 30, $"only {kept.Count} lines kept");
        Assert.Equal(written.TakeLast(kept.Count), kept);
    }
}
