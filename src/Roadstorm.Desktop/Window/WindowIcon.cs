using Raylib_cs;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The game's icon on its window (the taskbar and the window switcher show it): one small PNG built
/// into the program, decoded once when the window opens. macOS takes the icon from the app bundle.
/// </summary>
public static unsafe class WindowIcon
{
    public const string ResourceName = "Roadstorm.Desktop.Icon.png";

    public static void Set()
    {
        if (OperatingSystem.IsMacOS()) return;
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return;
        var png = new byte[stream.Length];
        stream.ReadExactly(png);
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
