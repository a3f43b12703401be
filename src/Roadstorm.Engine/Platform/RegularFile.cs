using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Roadstorm.Engine;

/// <summary>
/// The one way the game reads a file, its own or one given from outside: only a regular file of a
/// bounded size. On Linux the file is opened without waiting (a FIFO with no writer would block the
/// open for ever) and its kind and size are read from the open file, so a swap between a look and
/// the open changes nothing. A link the user made is followed, as any reader would.
/// </summary>
public static class RegularFile
{
    /// <summary>Why the path cannot be read as a regular file of at most <paramref name="maxBytes"/>, or null when it can.</summary>
    public static string? Problem(string path, long maxBytes)
    {
        if (FileKind.Of(path) is { } kind) return kind.Problem(maxBytes);
        // Elsewhere the usual file information has to do.
        if (Directory.Exists(path)) return "is a folder, not a regular file";
        var info = new FileInfo(path);
        if (!info.Exists) return "does not exist";
        return info.Length > maxBytes ? FileKind.TooLarge(info.Length, maxBytes) : null;
    }

    /// <summary>Opens the file for reading; an <see cref="IOException"/> carries the problem when it is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        if (OperatingSystem.IsLinux() && FileKind.OpenWithoutWaiting(path) is { } opened)
        {
            var (handle, kind) = opened;
            if (kind.Problem(maxBytes) is { } problem)
            {
                handle.Dispose();
                throw new IOException(problem);
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        if (Problem(path, maxBytes) is { } notAFile) throw new IOException(notAFile);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (!stream.CanSeek)
        {
            // A pipe or a device under a file's name: opening does not block there, reading would.
            stream.Dispose();
            throw new IOException("is a pipe or a device, not a regular file");
        }
        return stream;
    }

    /// <summary>
    /// Opens a small record the game rewrites in place (made when missing) for writing; an
    /// <see cref="IOException"/> when the path is not a regular file. Never waits for a FIFO's reader.
    /// </summary>
    public static FileStream OpenWriteInPlace(string path)
    {
        if (OperatingSystem.IsLinux() && FileKind.OpenForWritingWithoutWaiting(path) is { } opened)
        {
            var (handle, kind) = opened;
            if (kind.Problem(long.MaxValue) is { } problem)
            {
                handle.Dispose();
                throw new IOException(problem);
            }
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        if (Exists(path) && Problem(path, long.MaxValue) is { } notAFile) throw new IOException(notAFile);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> even when it grows while it is read.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        var bytes = new MemoryStream((int)Math.Min(Math.Max(stream.Length, 0), maxBytes));
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + read > maxBytes) throw new IOException($"grew past the {maxBytes} bytes it may hold while it was read");
            bytes.Write(buffer, 0, read);
        }
        return bytes.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var bom = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    /// <summary>True when something (a file, a link, a FIFO) stands at the path, without following a link.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
}
