namespace Roadstorm.Desktop.Tests;

/// <summary>What the main menu shows on screen, read off the display so a test waits for a picture rather than a guessed time.</summary>
public static class MenuPicture
{
    /// <summary>
    /// Whether the main menu's green PLAY button is on screen, left of its label: the splash has none,
    /// and an open car selection covers that point with a card.
    /// </summary>
    public static bool PlayShown(string display, SyntheticInput window)
    {
        if (window.WindowGeometry() is not { } g) return false;
        var pixel = ScreenGrab.Take(display, g.X + (int)(g.Width * 0.40), g.Y + g.Height / 2, 1, 1)[0];
        int r = (int)(pixel >> 16) & 0xff, green = (int)(pixel >> 8) & 0xff, b = (int)pixel & 0xff;
        return green > r + 50 && green > b + 50;
    }
}
