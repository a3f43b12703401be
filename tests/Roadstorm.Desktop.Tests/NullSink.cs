using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, so a game started with <see cref="ServerVariable"/>
/// plays into it, and a recording of everything it played (the sink's monitor, mono, 44.1 kHz). The
/// machine has no sound card; nothing here touches another server or the machine's settings.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int Rate = 44100;
    private const string Sink = "roadstorm";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "roadstorm-sound-" + Guid.NewGuid().ToString("N"));
    private readonly Process server;
    private Process? recorder;
    private Process? keeper;
    private MemoryStream? recorded;
    private Task? copying;

    /// <summary>Why the sound tests cannot run here, or null.</summary>
    public static string? Missing()
    {
        var missing = new[] { "pulseaudio", "parec" }.Where(t => !VirtualDisplay.OnPath(t)).ToList();
        return missing.Count == 0 ? null : $"{string.Join(" and ", missing)} not on PATH: apt-get install pulseaudio pulseaudio-utils";
    }

    public NullSink()
    {
        Directory.CreateDirectory(folder);
        Socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes",
                     $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
                     $"--load=module-null-sink sink_name={Sink} rate={Rate}",
                 })
            start.ArgumentList.Add(a);
        // Its own home and runtime folder: no cookie, config or socket of anyone else's.
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment.Remove("DISPLAY");
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && !server.HasExited && !Answers()) Thread.Sleep(100);
        if (server.HasExited || !Answers()) throw new InvalidOperationException("the private PulseAudio server did not start");
    }

    public string Socket { get; }

    /// <summary>The environment variable a game plays into this sink with, and its value.</summary>
    public const string ServerVariable = "PULSE_SERVER";
    public string Server => "unix:" + Socket;

    public void StartRecording()
    {
        // A stream of zeros keeps the sink running: while the game plays nothing, the recording
        // still goes on (silence is what some checks look for).
        var zeros = Client("sh");
        foreach (var a in new[] { "-c", $"exec pacat --playback -d {Sink} --raw --format=s16le --rate={Rate} --channels=1 --latency-msec=20 < /dev/zero" }) zeros.ArgumentList.Add(a);
        keeper = Process.Start(zeros)!;
        var start = Client("parec");
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" }) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        recorder = Process.Start(start)!;
        recorded = new MemoryStream();
        copying = recorder.StandardOutput.BaseStream.CopyToAsync(recorded);
    }

    /// <summary>Everything recorded, as samples from −1 to 1.</summary>
    public float[] StopRecording()
    {
        if (recorder is null || recorded is null || copying is null) throw new InvalidOperationException("not recording");
        recorder.Kill();
        recorder.WaitForExit(5000);
        if (keeper is { HasExited: false }) keeper.Kill();
        copying.Wait(5000);
        var bytes = recorded.ToArray();
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | bytes[2 * i + 1] << 8) / 32768f;
        recorder.Dispose();
        recorder = null;
        return samples;
    }

    private bool Answers()
    {
        if (!File.Exists(Socket)) return false;
        var start = Client("pactl");
        start.ArgumentList.Add("info");
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return p.ExitCode == 0;
    }

    private ProcessStartInfo Client(string program)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment[ServerVariable] = Server;
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        return start;
    }

    public void Dispose()
    {
        try
        {
            if (recorder is { HasExited: false }) recorder.Kill();
            if (keeper is { HasExited: false }) keeper.Kill();
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
