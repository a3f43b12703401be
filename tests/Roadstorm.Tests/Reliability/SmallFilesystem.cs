using System.Diagnostics;

namespace Roadstorm.Tests.Reliability;

/// <summary>A tmpfs of a few kilobytes mounted for one test (root only): a disk that fills, or turns read-only.</summary>
public sealed class SmallFilesystem : IDisposable
{
    private SmallFilesystem(string path) => Path = path;

    public string Path { get; }

    public static readonly Lazy<bool> CanMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        var probe = Directory.CreateTempSubdirectory("roadstorm-mount-probe-").FullName;
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe)) return false;
            Run("umount", probe);
            return true;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public static SmallFilesystem Create(int kilobytes)
    {
        var path = Directory.CreateTempSubdirectory("roadstorm-small-disk-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path)) throw new InvalidOperationException("mount failed");
        return new SmallFilesystem(path);
    }

    public void Remount(string options)
    {
        if (!Run("mount", "-o", "remount," + options, Path)) throw new InvalidOperationException("remount failed: " + options);
    }

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static bool Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}

/// <summary>A fact that needs <see cref="SmallFilesystem"/>: skipped, saying why, where tmpfs cannot be mounted.</summary>
public sealed class FactWhenSmallFilesystemAttribute : FactAttribute
{
    public FactWhenSmallFilesystemAttribute()
    {
        if (!SmallFilesystem.CanMount.Value) Skip = "Needs root on Linux to mount a small tmpfs; not available here";
    }
}

/// <summary>A theory that needs <see cref="SmallFilesystem"/>: skipped, saying why, where tmpfs cannot be mounted.</summary>
public sealed class TheoryWhenSmallFilesystemAttribute : TheoryAttribute
{
    public TheoryWhenSmallFilesystemAttribute()
    {
        if (!SmallFilesystem.CanMount.Value) Skip = "Needs root on Linux to mount a small tmpfs; not available here";
    }
}
