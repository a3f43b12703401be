using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The built game in its window on a display, recording its inputs to a replay file that a test
/// reads while it plays (each input is written as it happens).
/// </summary>
public sealed class RecordedGame : IDisposable
{
    private readonly Process process;
    private readonly Task<string> errors;

    public RecordedGame(string display, DataDir dir, params string[] extra) : this(display, dir, (960, 540), extra) { }

    /// <param name="size">The window's size on the command line; null leaves it to the settings.</param>
    public RecordedGame(string display, DataDir dir, (int Width, int Height)? size, params string[] extra) : this(display, dir, size, sound: null, extra) { }

    /// <summary>The game with its sound on, playing into a private null sink.</summary>
    public static RecordedGame WithSound(string display, DataDir dir, NullSink sink, params string[] extra) => new(display, dir, (960, 540), sink, extra);

    private RecordedGame(string display, DataDir dir, (int Width, int Height)? size, NullSink? sound, string[] extra)
    {
        File = System.IO.Path.Combine(dir.Path, "inputs.txt");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string[] sizeArgs = size is { } s ? ["--width", $"{s.Width}", "--height", $"{s.Height}"] : [];
        string[] mute = sound is null ? ["--mute"] : [];
        foreach (var a in new[] { GameProcess.GamePath, "--data-dir", dir.Path }.Concat(mute).Concat(sizeArgs).Concat(["--record", File]).Concat(extra))
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (sound is not null)
        {
            start.Environment[NullSink.ServerVariable] = sound.Server;
            // Short buffers, so what is recorded keeps time with what the game does.
            start.Environment["PULSE_LATENCY_MSEC"] = "30";
        }
        process = Process.Start(start)!;
        errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
    }

    public string File { get; }

    public Process Process => process;

    public Task<string> Errors => errors;

    /// <summary>The recorded inputs so far without their frame numbers ("tap MenuPlay").</summary>
    public string[] Recorded()
    {
        using var stream = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim()).Where(l => l.Length > 0 && char.IsAsciiDigit(l[0]))
            .Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray();
    }

    /// <summary>The taps and host calls recorded so far.</summary>
    public string[] Taps() => Recorded().Where(l => l.StartsWith("tap ", StringComparison.Ordinal) || l.StartsWith("call ", StringComparison.Ordinal)).ToArray();

    public static bool WaitFor(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        // Gone before the next test looks for a window by its title.
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
