using System.Text;

namespace Roadstorm.Hosting;

/// <summary>
/// Records a session into a replay file as it runs: the header at once, then each input as it
/// arrives, flushed line by line so a crash loses nothing; <see cref="Finish"/> writes the end line.
/// Attach it right after the session starts, before the first frame. A write that fails later
/// (disk full) ends the recording, never the game: <see cref="Error"/> tells why.
/// </summary>
public sealed class ReplayWriter : IInputObserver, IDisposable
{
    private readonly GameSession session;
    private readonly TextWriter writer;
    private readonly char[] scratch = new char[32];
    private readonly ClaimWatch claims;
    private bool closed;

    /// <exception cref="IOException">The file cannot be made.</exception>
    public ReplayWriter(GameSession session, string path)
    {
        var header = ReplayHeader.Of(session);
        this.session = session;
        Path = path;
        // A FIFO or a device under the name would block the open or swallow the replay.
        if (File.Exists(path) && RegularFile.Problem(path, long.MaxValue) is { } notAFile) throw new IOException(notAFile);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        try
        {
            ReplayText.WriteHeader(writer, header);
            writer.Flush();
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        session.AddInputObserver(this);
        claims = ClaimWatch.Attach(session, OnClaim);
    }

    public string Path { get; }

    /// <summary>Why the recording stopped early, or null.</summary>
    public string? Error { get; private set; }

    public void OnInput(long frame, in InputEvent input)
    {
        if (closed) return;
        try
        {
            ReplayText.WriteEvent(writer, frame, input, scratch);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = $"recording to {Path} stopped: {e.Message}";
            Close();
        }
    }

    private void OnClaim(RunClaim claim)
    {
        if (closed) return;
        try
        {
            ReplayText.WriteClaim(writer, claim);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = $"recording to {Path} stopped: {e.Message}";
            Close();
        }
    }

    /// <summary>Ends the recording at the session's current frame and closes the file.</summary>
    public void Finish()
    {
        if (closed) return;
        try
        {
            ReplayText.WriteEnd(writer, session.Frame);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = $"recording to {Path} stopped: {e.Message}";
        }
        Close();
    }

    public void Dispose() => Finish();

    private void Close()
    {
        closed = true;
        session.RemoveInputObserver(this);
        claims.Detach();
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error ??= $"recording to {Path} stopped: {e.Message}";
        }
    }
}
