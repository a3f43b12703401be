using System.Security.Cryptography;
using System.Text;

namespace Roadstorm.Engine;

/// <summary>
/// The one way the game writes a file: into a temporary file of a fresh name beside it, created
/// exclusively (so a link or a file planted at a temporary name is never opened), flushed to the
/// disk, then renamed into place. A reader sees the old file or the new one, never half of one. A
/// link the user made at the file's own name (settings.toml kept in a dotfiles folder) is written
/// through: the new file replaces the link's target, and the link stays.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces (or creates) the file with what <paramref name="write"/> puts in the stream.</summary>
    /// <exception cref="IOException">The file could not be written (or <see cref="UnauthorizedAccessException"/>); the old one is then untouched.</exception>
    public static void Replace(string path, Action<Stream> write)
    {
        var target = FinalTarget(path);
        if (FileKind.Of(target) is { } kind && kind.Error is null && !kind.IsRegular)
            throw new IOException($"{target} {kind.Problem(long.MaxValue)}; it is left as it is");
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var (temporary, stream) = CreateTemporary(folder, Path.GetFileName(target), ModeOf(target));
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void ReplaceText(string path, string text) =>
        Replace(path, stream => stream.Write(Encoding.UTF8.GetBytes(text)));

    public static void ReplaceBytes(string path, byte[] bytes) => Replace(path, stream => stream.Write(bytes));

    /// <summary>Where a write of <paramref name="path"/> lands: the path itself, or the end of the user's chain of links.</summary>
    public static string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full; // a loop of links: the rename replaces the link itself
        }
    }

    /// <summary>
    /// A new, empty file of a fresh hidden name beside <paramref name="path"/>, created exclusively,
    /// for a writer that moves it into place itself; the caller deletes it when it is not moved.
    /// </summary>
    public static (string Path, FileStream Stream) CreateBeside(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        return CreateTemporary(folder, Path.GetFileName(full), mode: null);
    }

    /// <summary>Deletes a temporary file that was not moved into place; quiet when it cannot.</summary>
    public static void Discard(string temporary) => TryDelete(temporary);

    /// <summary>A new file of a name nobody has used, opened exclusively: an existing name, a link among them, fails the open.</summary>
    private static (string Path, FileStream Stream) CreateTemporary(string folder, string name, UnixFileMode? mode)
    {
        for (var attempt = 0; ; attempt++)
        {
            var temporary = Path.Combine(folder, $".{name}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6))}.tmp");
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
                if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
                return (temporary, new FileStream(temporary, options));
            }
            catch (IOException) when (attempt < 4 && RegularFile.Exists(temporary))
            {
                // Taken, by chance or on purpose: another fresh name.
            }
        }
    }

    // The replaced file keeps its permissions (a settings file the user made private stays so).
    private static UnixFileMode? ModeOf(string target)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return File.Exists(target) ? File.GetUnixFileMode(target) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind under its hidden temporary name; it is never read.
        }
    }
}
