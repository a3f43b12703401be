using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>Key presses and clicks sent to a window on an X display through xdotool, held as a person holds them.</summary>
public sealed class SyntheticInput(string display)
{
    private string window = "";

    public static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(120);

    public static string? Missing()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "--version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0 ? null : "xdotool does not run";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "xdotool is not installed (apt-get install -y xdotool)";
        }
    }

    /// <summary>
    /// Waits for the game's window and gives it the keyboard focus. Only the game's own
    /// window counts (by its process id): the window of a game a test before just killed can outlive it for a moment.
    /// </summary>
    public bool FocusWindow(string title, int pid, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        string[] search = ["search", "--all", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", title];
        while (DateTime.UtcNow < deadline)
        {
            var id = Run(search).Trim().Split('\n')[0];
            if (id.Length > 0)
            {
                window = id;
                Run("windowfocus", id);
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Where the window is on the screen and its size, or null when xdotool cannot say.</summary>
    public (int X, int Y, int Width, int Height)? WindowGeometry()
    {
        // "Window 4194311\n  Position: 320,180 (screen: 0)\n  Geometry: 1280x720"
        var text = Run("getwindowgeometry", window);
        var position = System.Text.RegularExpressions.Regex.Match(text, @"Position: (\d+),(\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        if (!position.Success || !size.Success) return null;
        int N(System.Text.RegularExpressions.Match m, int g) => int.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (N(position, 1), N(position, 2), N(size, 1), N(size, 2));
    }

    /// <summary>Resizes the window as a drag of its edge would, to <paramref name="width"/> x <paramref name="height"/>.</summary>
    public void Resize(int width, int height) =>
        Run("windowsize", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Moves the window's corner to a point of the screen, as a drag of its title bar would.</summary>
    public void MoveWindow(int x, int y) =>
        Run("windowmove", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Takes the window off the screen and puts it back, as a desktop does when it is hidden and shown.</summary>
    public void HideAndShow(TimeSpan hidden)
    {
        Run("windowunmap", window);
        Thread.Sleep(hidden);
        Run("windowmap", window);
    }

    /// <summary>Puts the pointer at a point of the screen.</summary>
    public void MoveToScreen(int x, int y) => Run("mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Puts the pointer at a point of the window (its own pixels).</summary>
    public void MoveTo(int x, int y) => Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A left click whose press and release are sent back to back, as a fast click arrives.</summary>
    public void QuickClick(double thenWaitSeconds = 1.0)
    {
        EnsurePointerOverGame();
        Run("click", "1");
        Thread.Sleep(TimeSpan.FromSeconds(thenWaitSeconds));
    }

    /// <summary>Presses and holds a key (an X key name: Return, space, Escape, Down), then waits as a hand does between keys.</summary>
    public void Press(string key, double thenWaitSeconds = 0.6)
    {
        EnsureGameHasFocus();
        Run("keydown", key);
        Thread.Sleep(Hold);
        Run("keyup", key);
        Thread.Sleep(TimeSpan.FromSeconds(thenWaitSeconds));
    }

    /// <summary>
    /// A key goes to whatever window has the focus, so none is sent unless it is the game's own:
    /// the focus is given back once, and a test that still cannot have it fails instead of typing elsewhere.
    /// </summary>
    private void EnsureGameHasFocus()
    {
        if (window.Length == 0) throw new InvalidOperationException("no game window: call FocusWindow first");
        if (Run("getwindowfocus").Trim() == window) return;
        Run("windowfocus", "--sync", window);
        if (Run("getwindowfocus").Trim() != window) throw new InvalidOperationException($"the game's window {window} does not have the focus: no key is sent");
    }

    /// <summary>A click lands on the window under the pointer; only the game's own takes one.</summary>
    private void EnsurePointerOverGame()
    {
        if (window.Length == 0) throw new InvalidOperationException("no game window: call FocusWindow first");
        // "x:480 y:270 screen:0 window:4194311"
        var under = System.Text.RegularExpressions.Regex.Match(Run("getmouselocation"), @"window:(\d+)");
        if (!under.Success || under.Groups[1].Value != window) throw new InvalidOperationException($"the pointer is not over the game's window {window}: no click is sent");
    }

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
