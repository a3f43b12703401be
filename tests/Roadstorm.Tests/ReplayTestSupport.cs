namespace Roadstorm.Tests;

/// <summary>A fresh folder for replay files, removed afterwards.</summary>
public sealed class ReplayFolder : IDisposable
{
    public ReplayFolder() => Path = Directory.CreateTempSubdirectory("roadstorm-replay-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>Builds replay texts for tests, with the running game's version.</summary>
public static class ReplayTexts
{
    public static string Header(ulong seed = 7, string scene = "Run", params string[] prefs) =>
        string.Join("\n", new[] { "roadstorm-replay 1", $"seed {seed}", $"version {GameVersion.Current}", $"scene {scene}" }.Concat(prefs)) + "\n";

    public static string Of(string header, params string[] lines) => header + string.Join("\n", lines) + "\n";
}
