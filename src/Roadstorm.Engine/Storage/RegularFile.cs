using System.Runtime.InteropServices;

namespace Roadstorm.Engine;

/// <summary>
/// Looks at a path before anything opens it: opening a FIFO waits for a writer and reading a device
/// never ends, so files read from outside must be plain files of a sane size. Symbolic links are
/// followed, as opening would.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/>, or absent; else why not.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return "a folder is in the way";
        if (!File.Exists(path)) return null;
        if (OperatingSystem.IsLinux() && Kind(path) is { } kind && kind != FileKind.Regular)
            return kind switch
            {
                FileKind.Fifo => "it is a named pipe, not a file",
                FileKind.Device => "it is a device, not a file",
                FileKind.Socket => "it is a socket, not a file",
                _ => "it is not a regular file",
            };
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception)
        {
            return null; // whoever opens it will say what is wrong
        }
        return length > maxBytes ? $"it is {Size(length)}, more than the {Size(maxBytes)} allowed" : null;
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MiB" : bytes >= 1 << 10 ? $"{bytes / (1 << 10)} KiB" : $"{bytes} bytes";

    internal enum FileKind { Regular, Fifo, Device, Socket, Other }

    /// <summary>The file's type from statx, whose layout is the same on every Linux architecture; null when unknown.</summary>
    internal static FileKind? Kind(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception)
        {
            return null; // an old C library without statx
        }
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Statx(int dirFd, string path, int flags, uint mask, byte[] buffer);
}
