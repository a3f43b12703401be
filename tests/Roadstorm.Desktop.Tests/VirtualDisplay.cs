/*
 * Finds or starts an X display in the constructor and leaves the outcome in Display or Problem,
 * one of which is set when it returns. Callers have to check for a missing display themselves, as
 * a failure to get one does not throw. Dispose stops only a server that was started here.
 */
using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, else an Xvfb server
/// started for the tests and stopped after them.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Stays null when the session's own display is used or no server came up, which is how Dispose
    /// knows there is nothing to stop.
    /// </summary>
    private readonly Process? server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        // The random start between 90 and 189 makes it less likely that test processes running
        // side by side pick the same number.
        for (var n = 90 + Random.Shared.Next(100); n < 400; n++)
        {
            // A socket or a lock file means the number is taken.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(start)!;
            }
            catch (Exception e)
            {
                // Another display number would not help when the program itself cannot be started,
                // so the search ends here.
                Problem = $"Xvfb could not be started ({e.Message}); install xvfb";
                return;
            }
            // Both redirected streams are read and dropped; a pipe nobody empties could fill up
            // and block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The socket file appearing is the sign that the server is up; a process that exits
            // early ends the wait before the 15 seconds are over.
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server = p;
                Display = $":{n}";
                return;
            }
            // This attempt failed, so its process is cleared away before the next number is tried.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem ??= "no free display number for Xvfb";
    }

    public string? Display { get; }
    public string? Problem { get; }

    public void Dispose()
    {
        if (server is null) return;
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}
