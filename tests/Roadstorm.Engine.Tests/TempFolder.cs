namespace Roadstorm.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("roadstorm-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Tests may leave folders read-only; give write access back so the clean-up works.
        if (!OperatingSystem.IsWindows())
            foreach (var dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                System.IO.File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>
/// A fact that only means something where file permissions stop writes: root (and Windows) ignore
/// a read-only folder mode, so there the test is skipped rather than passing for the wrong reason.
/// </summary>
public sealed class FactWhenPermissionsBlockWritesAttribute : FactAttribute
{
    private static readonly Lazy<bool> Blocks = new(ProbePermissions);

    public FactWhenPermissionsBlockWritesAttribute()
    {
        if (!Blocks.Value) Skip = "File permissions do not stop this user from writing (root or Windows); read-only folder not testable here";
    }

    private static bool ProbePermissions()
    {
        if (OperatingSystem.IsWindows()) return false;
        using var folder = new TempFolder();
        System.IO.File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            System.IO.File.WriteAllText(folder.File("probe"), "x");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
