/*
 * Supplies the name of an X display that child processes can be given as their DISPLAY. Open
 * returns null with the reason in its out parameter, or an object that holds the Xvfb process if
 * one had to be started. Dispose ends that process, so programs drawing on the display have to be
 * finished first.
 */
using System.Diagnostics;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The X display the windowed figures use: the one in DISPLAY, or a 1280x720 Xvfb started here
/// (once, before any timing, so its own start-up is not counted).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static VirtualDisplay? Open(out string problem)
    {
        problem = "";
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        // A null server marks a display that was already running, which Dispose then leaves alone.
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        if (!InstructionCount.OnPath("Xvfb"))
        {
            problem = "no DISPLAY and Xvfb is not installed";
            return null;
        }
        for (var number = 91; number < 110; number++)
        {
            // A socket or lock file means the number may be taken, so the next one up to 109 is
            // tried.
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            // Polls for the socket for about 5 seconds (100 times 50 ms), and stops early if the
            // server exits.
            for (var i = 0; i < 100 && !process.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualDisplay($":{number}", process);
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        problem = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
