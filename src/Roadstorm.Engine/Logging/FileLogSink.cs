using System.Text;

namespace Roadstorm.Engine;

/// <summary>
/// Writes log lines to a file through a large buffer, flushed from a timer at least once a second
/// and on <see cref="Flush"/>/<see cref="Dispose"/>. The previous launch's file is kept beside it.
/// A file that reaches its size limit is rolled over to "roadstorm.1.log" (the older parts to .2, .3;
/// the oldest goes), so hours of play stay bounded; lines are never split or changed.
/// A file that cannot be written never stops the game: the sink says so once and drops lines; a
/// file that stopped taking lines (a full disk) is tried again every few seconds, and once it
/// takes them the log goes on after one line that says lines were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const int BufferChars = 64 * 1024;
    private static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>The size a log file may reach before it is rolled over.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    /// <summary>How many rolled-over parts of this launch are kept.</summary>
    public const int DefaultPartsKept = 3;

    private readonly object gate = new();
    private StreamWriter? writer;
    private readonly Timer? flushTimer;
    private bool unflushed;
    private readonly long maxBytes;
    private readonly int partsKept;
    private long bytesInFile;

    /// <summary>How long a log that stopped taking lines waits before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private bool stoppedWriting;
    private long nextTry;
    private long linesLost;
    private DateTime lostSince;
    private string lostBecause = "";

    private FileLogSink(string path, long maxBytes, int partsKept)
    {
        Path = path;
        this.maxBytes = Math.Max(1, maxBytes);
        this.partsKept = Math.Max(0, partsKept);
        PreviousPath = PreviousPathFor(path);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            Problem = $"Cannot write the log to {path} ({e.Message.TrimEnd('.')}); log lines are not saved";
            return;
        }

        var mode = FileMode.Create;
        try
        {
            if (File.Exists(path)) File.Move(path, PreviousPath, overwrite: true);
        }
        catch (Exception e)
        {
            // Appending keeps the old lines rather than overwriting the only copy of them.
            Problem = $"Could not keep the previous log as {PreviousPath} ({e.Message.TrimEnd('.')}); appending to {path}";
            mode = FileMode.Append;
        }

        // Parts rolled over by the launch before the previous one would only muddle this launch's.
        for (var n = 1; n <= Math.Max(partsKept, DefaultPartsKept) + 1; n++)
        {
            try { File.Delete(PartPath(n)); } catch (Exception) { }
        }

        if (!OpenWriter(mode, out var problem))
        {
            Problem = $"Cannot write the log to {path} ({problem}); log lines are not saved";
            return;
        }
        flushTimer = new Timer(_ => FlushIfNeeded(), null, FlushInterval, FlushInterval);
    }

    /// <summary>Opens the log at <paramref name="path"/>, keeping an existing file as the previous log.</summary>
    public static FileLogSink Open(string path, long maxBytes = DefaultMaxBytes, int partsKept = DefaultPartsKept) =>
        new(System.IO.Path.GetFullPath(path), maxBytes, partsKept);

    /// <summary>Where rolled-over part <paramref name="n"/> goes: "roadstorm.log" part 1 is "roadstorm.1.log".</summary>
    public string PartPath(int n)
    {
        var folder = System.IO.Path.GetDirectoryName(Path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(Path) + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(folder, name);
    }

    private bool OpenWriter(FileMode mode, out string problem)
    {
        problem = "";
        try
        {
            var stream = new FileStream(Path, mode, FileAccess.Write, FileShare.Read);
            bytesInFile = stream.Length;
            writer = new StreamWriter(stream, new UTF8Encoding(false), BufferChars) { AutoFlush = false };
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    /// <summary>Closes the full file, moves the parts one along and starts an empty file.</summary>
    private void RollOver()
    {
        try
        {
            writer!.Flush();
            writer.Dispose();
        }
        catch (Exception e)
        {
            writer = null;
            Fail(e);
            return;
        }
        writer = null;
        try
        {
            if (partsKept == 0) File.Delete(Path);
            else
            {
                for (var n = partsKept - 1; n >= 1; n--)
                    if (File.Exists(PartPath(n))) File.Move(PartPath(n), PartPath(n + 1), overwrite: true);
                File.Move(Path, PartPath(1), overwrite: true);
            }
        }
        catch (Exception)
        {
            // The full file stays as it is; starting it over below keeps the size bounded.
        }
        if (!OpenWriter(FileMode.Create, out var problem)) Fail(new IOException(problem));
    }

    public string Path { get; }

    /// <summary>Where the previous launch's log is kept: "roadstorm.log" becomes "roadstorm.previous.log".</summary>
    public string PreviousPath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsWriting
    {
        get { lock (gate) return writer != null; }
    }

    /// <summary>A line for the user about the last thing that went wrong; null when all is well.</summary>
    public string? Problem { get; private set; }

    public void WriteLine(ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            if (writer == null && !(stoppedWriting && TryResume()))
            {
                if (stoppedWriting) linesLost++;
                return;
            }
            if (writer == null) return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (bytesInFile > 0 && bytesInFile + bytes > maxBytes)
                {
                    RollOver();
                    if (writer == null) return;
                }
                writer.WriteLine(line);
                bytesInFile += bytes;
                unflushed = true;
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    public void Flush()
    {
        lock (gate) FlushLocked();
    }

    public void Dispose()
    {
        flushTimer?.Dispose();
        lock (gate)
        {
            FlushLocked();
            try
            {
                writer?.Dispose();
            }
            catch (Exception)
            {
                // Already reported by the flush, if it failed.
            }
            writer = null;
        }
    }

    public static string PreviousPathFor(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(path) + ".previous" + System.IO.Path.GetExtension(path);
        return System.IO.Path.Combine(folder, name);
    }

    private void FlushIfNeeded()
    {
        lock (gate)
        {
            if (unflushed) FlushLocked();
        }
    }

    private void FlushLocked()
    {
        if (writer == null) return;
        try
        {
            writer.Flush();
            unflushed = false;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        var failed = writer;
        writer = null;
        try { failed?.Dispose(); } catch (Exception) { }
        nextTry = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        if (stoppedWriting) return; // a retry that failed again: said once already
        stoppedWriting = true;
        linesLost = 0;
        lostSince = DateTime.Now;
        lostBecause = e.Message.TrimEnd('.');
        var message = $"Stopped writing the log to {Path} ({lostBecause}); later lines are not saved";
        Problem = message;
        // The log cannot carry news of its own failure; stderr is the one place left to say it.
        try { Console.Error.WriteLine(message); } catch (Exception) { }
    }

    /// <summary>
    /// Once the wait is over, opens the log again at its end and writes the line about what was
    /// lost; true when the file took it. Lines buffered when the disk filled are among those lost.
    /// </summary>
    private bool TryResume()
    {
        if (Environment.TickCount64 < nextTry) return false;
        nextTry = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        StreamWriter? resumed = null;
        try
        {
            if (File.Exists(Path) && RegularFile.Problem(Path, long.MaxValue) is { } notAFile) throw new IOException(notAFile);
            var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // The disk may have cut the last line short; what is left of it goes, so every line stays whole.
            DropCutLine(stream);
            resumed = new StreamWriter(stream, new UTF8Encoding(false), BufferChars) { AutoFlush = false };
            resumed.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The log goes on: lines from {lostSince:HH:mm:ss} on were lost ({lostBecause}), {linesLost} of them after writing stopped"));
            resumed.Flush();
            bytesInFile = stream.Length;
        }
        catch (Exception)
        {
            try { resumed?.Dispose(); } catch (Exception) { }
            return false;
        }
        writer = resumed;
        stoppedWriting = false;
        Problem = null;
        return true;
    }

    private static void DropCutLine(FileStream stream)
    {
        var buffer = new byte[4096];
        var end = stream.Length;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, (int)(end - start));
            var newline = Array.LastIndexOf(buffer, (byte)'\n', (int)(end - start) - 1);
            if (newline >= 0)
            {
                stream.SetLength(start + newline + 1);
                stream.Seek(0, SeekOrigin.End);
                return;
            }
            end = start;
        }
        stream.SetLength(0);
    }
}
