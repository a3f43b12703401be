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
            var png = Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase) ? EncodePng(image) : null;
            // raylib encodes only PNG in memory; other kinds it writes to the path itself.
            if (png is null)
            {
                if (File.Exists(path) && RegularFile.Problem(path, long.MaxValue) is { } notAFile) return Failed(notAFile, out problem);
                return Raylib.ExportImage(image, path) || Failed("the image could not be written", out problem);
            }
            Write(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(e.Message.TrimEnd('.'), out problem);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Failed(string why, out string? problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// A new name is created exclusively, so nothing planted there is written through; a file the
    /// user named over an existing one is replaced whole, never left half written.
    /// </summary>
    private static void Write(string path, byte[] png)
    {
        if (RegularFile.Exists(path))
        {
            AtomicFile.ReplaceBytes(path, png);
            return;
        }
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        file.Write(png);
        file.Flush(flushToDisk: true);
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        var type = ".png"u8.ToArray().Append((byte)0).ToArray();
        byte* data;
        fixed (byte* t = type) data = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>A new file name in the folder: Roadstorm-20250101-120000.png, with a number if taken.</summary>
    public static string NextPath(string folder, DateTime now)
    {
        var stem = "Roadstorm-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; RegularFile.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
