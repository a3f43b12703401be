using System.Text;

namespace Roadstorm.Engine;

/// <summary>
/// Writes log lines to a file through a large buffer, flushed from a timer at least once a second
/// and on <see cref="Flush"/>/<see cref="Dispose"/>. The previous launch's file is kept beside it.
/// A file that cannot be written never stops the game: the sink says so once and drops lines.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const int BufferChars = 64 * 1024;
    private static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(500);

    private readonly object gate = new();
    private StreamWriter? writer;
    private readonly Timer? flushTimer;
    private bool unflushed;

    private FileLogSink(string path)
    {
        Path = path;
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

        try
        {
            var stream = new FileStream(path, mode, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false), BufferChars) { AutoFlush = false };
        }
        catch (Exception e)
        {
            Problem = $"Cannot write the log to {path} ({e.Message.TrimEnd('.')}); log lines are not saved";
            return;
        }
        flushTimer = new Timer(_ => FlushIfNeeded(), null, FlushInterval, FlushInterval);
    }

    /// <summary>Opens the log at <paramref name="path"/>, keeping an existing file as the previous log.</summary>
    public static FileLogSink Open(string path) => new(System.IO.Path.GetFullPath(path));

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
            if (writer == null) return;
            try
            {
                writer.WriteLine(line);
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
        var message = $"Stopped writing the log to {Path} ({e.Message.TrimEnd('.')}); later lines are not saved";
        Problem = message;
        // The log cannot carry news of its own failure; stderr is the one place left to say it.
        try { Console.Error.WriteLine(message); } catch (Exception) { }
        var failed = writer;
        writer = null;
        try { failed?.Dispose(); } catch (Exception) { }
    }
}
