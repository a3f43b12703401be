using System.Diagnostics;

namespace Roadstorm.Testing;

/// <summary>
/// The X display the window tests and the windowed figures use: always a private Xvfb server (1280x720 unless asked) started here and
/// stopped on dispose, never the display of the terminal the tests run from (a developer's own
/// screen would get the game's windows and the synthetic keys).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>The one line that tells a newcomer how to get the window tests running.</summary>
    public const string InstallHint = "Xvfb is not installed: run .ci/run (or apt-get install xvfb)";

    private readonly Process? server;

    public VirtualDisplay() : this(1280, 720, []) { }

    // One public constructor: the test framework makes the fixture with it. Other sizes come through Open.
    private VirtualDisplay(int width, int height, string[] serverArguments)
    {
        if (!XvfbInstalled())
        {
            Problem = InstallHint;
            return;
        }
        for (var n = 90 + Random.Shared.Next(100); n < 400; n++)
        {
            if (InUse(n)) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }.Concat(serverArguments.Select(a => a.Replace("{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture)))))
                start.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(start)!;
            }
            catch (Exception e)
            {
                Problem = $"Xvfb could not be started ({e.Message}); install xvfb";
                return;
            }
            // Drained so a chatty server never blocks on a full pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Ours once the lock names it and the socket is there. A socket left by a killed server is
            // there from the start, and a server takes a few seconds to clear a stale lock, so the
            // socket alone proves nothing. Another run starting on the same number at the same moment
            // makes ours give up: only the lock file says whose the number is.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline && !p.HasExited && !(LockOwner(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}"))) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id)
            {
                server = p;
                Name = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb did not start on any free display number";
    }

    /// <summary>The display to hand to a child's DISPLAY, or null when none could be had (see <see cref="Problem"/>).</summary>
    public string? Name { get; }

    public string? Problem { get; }

    /// <summary>
    /// A display (of another screen size when asked: the bench's 1080p figures; with more server
    /// arguments, "{n}" in them standing for the display number), or null with the reason.
    /// </summary>
    public static VirtualDisplay? Open(out string problem, int width = 1280, int height = 720, params string[] serverArguments)
    {
        var display = new VirtualDisplay(width, height, serverArguments);
        problem = display.Problem ?? "";
        if (display.Name is not null) return display;
        display.Dispose();
        return null;
    }

    /// <summary>Whether a display can be had at all here, without starting one.</summary>
    public static bool Available() => XvfbInstalled();

    /// <summary>
    /// Whether a display number is taken: its lock file names a running server. A lock left by a
    /// server that was killed is no obstacle (Xvfb clears a stale lock itself); without skipping
    /// past those, killed test servers use up every number after a few hundred runs.
    /// </summary>
    private static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        var owner = LockOwner(n);
        return owner == 0 || Directory.Exists($"/proc/{owner}");
    }

    /// <summary>The process id in the display's lock file, or 0 when it cannot be read yet.</summary>
    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Whether a program of this name is in a folder of PATH.</summary>
    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private static bool XvfbInstalled() => OnPath("Xvfb");

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            // Asked to stop, the server takes its socket and lock away; killed, it leaves both, and
            // enough of those fill every display number on a machine that runs the tests a lot.
            if (kill(server.Id, SigTerm) != 0 || !server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }
}
