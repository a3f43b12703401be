using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Roadstorm.Engine;

/// <summary>The kind and size of a path or an open file on Linux, from statx (one layout on every architecture).</summary>
internal readonly record struct FileKind(string? Error, string? Name, long Size)
{
    private const int AtCurrentFolder = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200;
    private const int NoSuchFile = 2;
    private const int ReadOnlyWithoutWaiting = 0x0 | 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
    private const int WriteOrCreateWithoutWaiting = 0x1 | 0x40 | 0x800 | 0x80000; // O_WRONLY | O_CREAT | O_NONBLOCK | O_CLOEXEC

    public bool IsRegular => Error is null && Name is null;

    /// <summary>Why this cannot be read as a regular file of at most <paramref name="maxBytes"/>, or null.</summary>
    public string? Problem(long maxBytes)
    {
        if (Error is { } error) return error;
        if (Name is { } name) return $"is {name}, not a regular file";
        return Size > maxBytes ? TooLarge(Size, maxBytes) : null;
    }

    public static string TooLarge(long size, long max) => $"is {size} bytes, more than the {max} bytes it may hold";

    /// <summary>The kind of the path (a link followed), or null where statx cannot be had.</summary>
    public static FileKind? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        int result;
        try
        {
            result = NativeMethods.statx(AtCurrentFolder, path, 0, WantTypeAndSize, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return result == 0 ? FromBuffer(buffer) : FromError(Marshal.GetLastPInvokeError());
    }

    /// <summary>
    /// Opens the path for reading without waiting for a writer and reads the open file's kind; null
    /// where the calls cannot be had. A failed open comes back as an error kind with an invalid handle.
    /// </summary>
    public static (SafeFileHandle Handle, FileKind Kind)? OpenWithoutWaiting(string path) => Open(path, ReadOnlyWithoutWaiting);

    /// <summary>
    /// Opens the path for writing in place (made when missing, mode 0644 less the umask) without
    /// waiting for a reader: a FIFO with none fails the open instead of blocking it. As <see cref="OpenWithoutWaiting"/> otherwise.
    /// </summary>
    public static (SafeFileHandle Handle, FileKind Kind)? OpenForWritingWithoutWaiting(string path) => Open(path, WriteOrCreateWithoutWaiting);

    private static (SafeFileHandle Handle, FileKind Kind)? Open(string path, int flags)
    {
        int fd;
        try
        {
            fd = NativeMethods.open(path, flags, 0x1A4);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (fd < 0) return (new SafeFileHandle(IntPtr.Zero, ownsHandle: false), FromError(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        var result = NativeMethods.statx(fd, "", AtEmptyPath, WantTypeAndSize, buffer);
        return (handle, result == 0 ? FromBuffer(buffer) : FromError(Marshal.GetLastPInvokeError()));
    }

    private static FileKind FromError(int errno) => errno switch
    {
        NoSuchFile => new FileKind("does not exist", null, 0),
        13 => new FileKind("cannot be read (permission denied)", null, 0),
        6 => new FileKind(null, "a FIFO or a socket", 0), // ENXIO: opened for writing with nobody to read
        _ => new FileKind($"cannot be looked at (error {errno})", null, 0),
    };

    private static FileKind FromBuffer(byte[] buffer)
    {
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & 0xF000;
        var size = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40)), long.MaxValue);
        return mode switch
        {
            0x8000 => new FileKind(null, null, size),
            0x4000 => new FileKind(null, "a folder", 0),
            0x1000 => new FileKind(null, "a FIFO", 0),
            0x2000 => new FileKind(null, "a character device", 0),
            0x6000 => new FileKind(null, "a block device", 0),
            0xC000 => new FileKind(null, "a socket", 0),
            _ => new FileKind(null, "not a file", 0),
        };
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(string pathname, int flags, int mode);
    }
}
