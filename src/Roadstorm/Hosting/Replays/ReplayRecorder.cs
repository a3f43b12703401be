using System.Text;

namespace Roadstorm.Hosting;

/// <summary>
/// Keeps the current session's inputs in memory from its first frame, so the player can save a
/// replay of what they just played at any moment. Attach it right after the session starts.
/// </summary>
public sealed class ReplayRecorder : IInputObserver
{
    private readonly GameSession session;
    private readonly ReplayHeader header;
    private readonly List<(long Frame, InputEvent Input)> events = new();
    // Each claim with the number of events recorded before it, so the file keeps them in order.
    private readonly List<(int EventsBefore, RunClaim Claim)> claims = new();

    private ReplayRecorder(GameSession session)
    {
        header = ReplayHeader.Of(session);
        this.session = session;
    }

    public static ReplayRecorder Start(GameSession session)
    {
        var recorder = new ReplayRecorder(session);
        session.AddInputObserver(recorder);
        ClaimWatch.Attach(session, recorder.OnClaim);
        return recorder;
    }

    public int EventCount => events.Count;

    public void OnInput(long frame, in InputEvent input) => events.Add((frame, input));

    private void OnClaim(RunClaim claim)
    {
        claims.Add((events.Count, claim));
        ClaimMade?.Invoke(claim);
    }

    /// <summary>Hears of every run's claim as it is made (the host keeps the replay of a new best).</summary>
    public event Action<RunClaim>? ClaimMade;

    /// <summary>The claims made so far.</summary>
    public IEnumerable<RunClaim> Claims => claims.Select(c => c.Claim);

    /// <summary>The replay so far, as file text, ending at the session's current frame.</summary>
    public string ToText()
    {
        var text = new StringWriter();
        WriteTo(text);
        return text.ToString();
    }

    /// <summary>Writes the replay so far to a file (made or replaced).</summary>
    public void Save(string path)
    {
        // Written to a fresh file beside the target first, so a failed save never leaves half a replay under the name.
        AtomicFile.Replace(path, stream =>
        {
            using var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);
            WriteTo(writer);
        });
    }

    /// <summary>Saves into a folder under a name made from the local time; returns the full path.</summary>
    public string SaveInFolder(string folder)
    {
        var stem = System.IO.Path.Combine(folder, $"replay-{DateTime.Now:yyyyMMdd-HHmmss}");
        var path = System.IO.Path.GetFullPath(stem + ".txt");
        // Two saves within a second keep both.
        for (var n = 2; RegularFile.Exists(path); n++) path = System.IO.Path.GetFullPath($"{stem}-{n}.txt");
        Save(path);
        return path;
    }

    private void WriteTo(TextWriter writer)
    {
        var scratch = new char[32];
        ReplayText.WriteHeader(writer, header);
        var nextClaim = 0;
        for (var i = 0; i < events.Count; i++)
        {
            while (nextClaim < claims.Count && claims[nextClaim].EventsBefore <= i) ReplayText.WriteClaim(writer, claims[nextClaim++].Claim);
            ReplayText.WriteEvent(writer, events[i].Frame, events[i].Input, scratch);
        }
        while (nextClaim < claims.Count) ReplayText.WriteClaim(writer, claims[nextClaim++].Claim);
        ReplayText.WriteEnd(writer, session.Frame);
    }
}
