namespace Roadstorm.Tests.Reliability;

/// <summary>A fresh folder under the system temp folder, removed with everything in it.</summary>
public sealed class ReliabilityFolder : IDisposable
{
    public ReliabilityFolder() => Path = Directory.CreateTempSubdirectory("roadstorm-reliability-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Tests may leave files and folders without permissions; give them back so the clean-up works.
        if (!OperatingSystem.IsWindows())
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Append(Path))
                System.IO.File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Path, recursive: true);
    }
}
