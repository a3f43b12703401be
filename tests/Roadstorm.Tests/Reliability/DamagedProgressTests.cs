using System.Text.RegularExpressions;

namespace Roadstorm.Tests.Reliability;

/// <summary>The game launched on a damaged progress file: the file is kept aside, one line says so, play goes on fresh.</summary>
[Trait("Category", "Reliability")]
public sealed class DamagedProgressTests : IDisposable
{
    private readonly ReliabilityFolder folder = new();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    public DamagedProgressTests() => log.AddSink(lines);

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("progress.db");

    public enum Damage { Empty, Truncated, RandomBytes, Folder, Unreadable }

    public static TheoryData<Damage> Damages()
    {
        var data = new TheoryData<Damage> { Damage.Empty, Damage.Truncated, Damage.RandomBytes, Damage.Folder };
        // Root reads any file whatever its mode, so an unreadable file cannot be made here.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") data.Add(Damage.Unreadable);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_fresh_beside_a_damaged_progress_file(Damage damage)
    {
        var original = MakeDamaged(damage);

        using (var store = SqlitePreferenceStore.Open(StorePath, log))
        {
            var line = Assert.Single(lines.Lines);
            var aside = Regex.Match(line, @"moved it to (\S+) and starting fresh").Groups[1].Value;
            Assert.NotEqual("", aside);
            if (original != null)
            {
                // The unreadable file is moved aside as it is; its owner makes it readable to compare.
                if (damage == Damage.Unreadable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(aside, UnixFileMode.UserRead);
                Assert.Equal(original, File.ReadAllBytes(aside));
            }
            else Assert.True(File.Exists(Path.Combine(aside, "keep.txt")));

            // As the shipped game runs: a behaviour error is logged and counted, not thrown.
            var session = GameSession.Start(new GameSessionOptions { Prefs = store, StartScene = GameScenes.Menu, SurviveBehaviourErrors = true });
            session.Step(600);
            Assert.Equal(0, session.Runtime.ErrorCount);
            Assert.Equal(GameScenes.Menu, session.Runtime.Scenes.ActiveSceneIndex);
            Assert.Equal(0f, store.GetFloat(SavedKeys.Level)); // fresh progress, not the lost level 7
            Assert.True(store.IsPersistent);
            store.SetFloat(SavedKeys.Level, 3);
        }

        // The fresh file keeps what this session played.
        using var reopened = SqlitePreferenceStore.Open(StorePath, log);
        Assert.Equal(3f, reopened.GetFloat(SavedKeys.Level));
        Assert.Single(lines.Lines);
    }

    /// <summary>Damages the progress file; returns the bytes it then holds (null for a folder).</summary>
    private byte[]? MakeDamaged(Damage damage)
    {
        if (damage == Damage.Folder)
        {
            Directory.CreateDirectory(StorePath);
            File.WriteAllText(Path.Combine(StorePath, "keep.txt"), "mine");
            return null;
        }
        using (var store = SqlitePreferenceStore.Open(StorePath, new EngineLog()))
        {
            store.SetFloat(SavedKeys.Level, 7);
            for (var i = 0; i < 300; i++) store.SetString("filler" + i, new string('f', 60));
        }
        var bytes = File.ReadAllBytes(StorePath);
        switch (damage)
        {
            case Damage.Empty:
                File.WriteAllBytes(StorePath, []);
                break;
            case Damage.Truncated:
                File.WriteAllBytes(StorePath, bytes[..(bytes.Length / 3)]);
                break;
            case Damage.RandomBytes:
                new Random(11).NextBytes(bytes);
                File.WriteAllBytes(StorePath, bytes);
                break;
            case Damage.Unreadable when !OperatingSystem.IsWindows():
                File.SetUnixFileMode(StorePath, UnixFileMode.None);
                return bytes;
        }
        return File.ReadAllBytes(StorePath);
    }
}
