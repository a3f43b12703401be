using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Roadstorm.Engine;

/// <summary>
/// Opens a file given from outside (a command-line path, a path in the settings) only when it is a
/// regular file of a bounded size. The kind is checked before the file is opened: opening a FIFO
/// waits for a writer that may never come, and a device such as /dev/zero never ends.
/// </summary>
public static class RegularFile
{
    /// <summary>Why the path cannot be read as a regular file of at most <paramref name="maxBytes"/>, or null when it can.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (OperatingSystem.IsLinux() && Kind.Of(path) is { } kind)
        {
            if (kind.Error is { } error) return error;
            if (kind.Name is { } name) return $"is {name}, not a regular file";
            return kind.Size > maxBytes ? TooLarge(kind.Size, maxBytes) : null;
        }
        // Elsewhere the usual file information has to do.
        if (Directory.Exists(path)) return "is a folder, not a regular file";
        var info = new FileInfo(path);
        if (!info.Exists) return "does not exist";
        return info.Length > maxBytes ? TooLarge(info.Length, maxBytes) : null;
    }

    /// <summary>Opens the file for reading; an <see cref="IOException"/> carries the problem when it is not a regular file.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        if (Problem(path, maxBytes) is { } problem) throw new IOException(problem);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (OperatingSystem.IsWindows() && !stream.CanSeek)
        {
            // A pipe or a device under a file's name: opening does not block there, reading would.
            stream.Dispose();
            throw new IOException("is a pipe or a device, not a regular file");
        }
        return stream;
    }

    private static string TooLarge(long size, long max) => $"is {size} bytes, more than the {max} bytes it may hold";

    /// <summary>The kind of a path on Linux, from statx (one layout on every architecture).</summary>
    private readonly record struct Kind(string? Error, string? Name, long Size)
    {
        private const int AtCurrentFolder = -100;
        private const uint WantTypeAndSize = 0x1 | 0x200;
        private const int NoSuchFile = 2;

        public static Kind? Of(string path)
        {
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
            if (result != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                return new Kind(errno == NoSuchFile ? "does not exist" : $"cannot be looked at (error {errno})", null, 0);
            }
            var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)) & 0xF000;
            var size = (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40)), long.MaxValue);
            return mode switch
            {
                0x8000 => new Kind(null, null, size),
                0x4000 => new Kind(null, "a folder", 0),
                0x1000 => new Kind(null, "a FIFO", 0),
                0x2000 => new Kind(null, "a character device", 0),
                0x6000 => new Kind(null, "a block device", 0),
                0xC000 => new Kind(null, "a socket", 0),
                _ => new Kind(null, "not a file", 0),
            };
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, string pathname, int flags, uint mask, byte[] statxbuf);
    }
}
