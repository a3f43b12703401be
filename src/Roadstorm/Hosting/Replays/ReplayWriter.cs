using System.Text;

namespace Roadstorm.Hosting;

/// <summary>
/// Records a session into a replay file as it runs: the header at once, then each input as it
/// arrives, flushed line by line so a crash loses nothing; <see cref="Finish"/> writes the end line.
/// Attach it right after the session starts, before the first frame.
/// </summary>
public sealed class ReplayWriter : IInputObserver, IDisposable
{
    private readonly GameSession session;
    private readonly TextWriter writer;
    private readonly char[] scratch = new char[32];
    private bool finished;

    public ReplayWriter(GameSession session, string path)
    {
        var header = ReplayHeader.Of(session);
        this.session = session;
        Path = path;
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        ReplayText.WriteHeader(writer, header);
        writer.Flush();
        session.AddInputObserver(this);
    }

    public string Path { get; }

    public void OnInput(long frame, in InputEvent input)
    {
        if (finished) return;
        ReplayText.WriteEvent(writer, frame, input, scratch);
        writer.Flush();
    }

    /// <summary>Ends the recording at the session's current frame and closes the file.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        session.RemoveInputObserver(this);
        ReplayText.WriteEnd(writer, session.Frame);
        writer.Dispose();
    }

    public void Dispose() => Finish();
}
