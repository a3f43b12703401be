using Raylib_cs;

namespace Roadstorm.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG; call after drawing and before the frame is shown.</summary>
public static class ScreenCapture
{
    public static bool SaveFrame(string path, out string? problem)
    {
        problem = null;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
        // Shapes and text still queued in raylib's batch belong to this frame too.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            problem = "the image could not be written";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A new file name in the folder: Roadstorm-20250101-120000.png, with a number if taken.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "Roadstorm-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
