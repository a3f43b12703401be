using System.Numerics;
using Roadstorm.Desktop.Settings;
using Roadstorm.Hosting.Ghosts;
using Roadstorm.Platform;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// Every file the game reads and writes meets the same hazards the same way: a FIFO or a huge file
/// where it should be is refused at once with a line, a link planted at a name a writer once used
/// for its temporary file is never written through, and a link the user made is followed.
/// </summary>
[Trait("Category", "Reliability")]
public class OwnedFileHazardTests
{
    /// <summary>One of the game's files: where it lives, and one read and one write as the game does them, each giving its lines.</summary>
    public sealed record OwnedFile(string Name, string RelativePath, Func<string, string, List<string>> Read, Func<string, string, List<string>> Write)
    {
        public override string ToString() => Name;
    }

    private static GhostRun Ghost(int frames) => new(3, 1, Enumerable.Range(0, frames).Select(i => new Vector3(0, 2, i)).ToArray());

    public static readonly OwnedFile Settings = new("settings", UserFolders.SettingsFileName,
        (dir, path) => Lines(m => SettingsFile.Load(path, m)),
        (dir, path) => Lines(m => SettingsFile.TrySave(path, DesktopSettings.Default with { MusicVolume = 0.25f }, m)));

    public static readonly OwnedFile GhostFile = new("ghost", Path.Combine("ghosts", "level-3.ghost"),
        (dir, path) => Lines(m => new GhostLibrary(Path.Combine(dir, "ghosts")).Load(3, m.Add)),
        (dir, path) => Lines(m => new GhostLibrary(Path.Combine(dir, "ghosts")).Offer(Ghost(30), m.Add)));

    public static readonly OwnedFile LaunchDays = new("launch days", LaunchDayFile.FileName,
        (dir, path) => Lines(m => LaunchDayFile.Note(dir, TimeProvider.System, m.Add)),
        (dir, path) => Lines(m => LaunchDayFile.Note(dir, TimeProvider.System, m.Add)));

    // The owner record has no log of its own: what it read and whether it wrote stand for its lines.
    public static readonly OwnedFile WalOwner = new("WAL owner record", UserFolders.StoreFileName + WalOwnerRecord.Suffix,
        (dir, path) => [WalOwnerRecord.Read(Path.Combine(dir, UserFolders.StoreFileName)) is null ? "not read" : "read"],
        (dir, path) => [new WalOwnerRecord(7, false, 1, 2).TryWrite(Path.Combine(dir, UserFolders.StoreFileName)) ? "written" : "not written"]);

    public static TheoryData<OwnedFile> Files => new() { Settings, GhostFile, LaunchDays, WalOwner };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_fifo_in_place_of_the_file_blocks_neither_the_read_nor_the_write(OwnedFile file)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var path = Path.Combine(dir.Path, file.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        MakeFifo(path);

        var read = WithoutHanging(() => file.Read(dir.Path, path));
        var written = WithoutHanging(() => file.Write(dir.Path, path));

        if (file == WalOwner) Assert.Equal(["not read", "not written"], read.Concat(written));
        else Assert.Contains(read.Concat(written), l => l.Contains("is a FIFO", StringComparison.Ordinal));
        // Left as it is: still a FIFO, nothing put in its place, no temporary file left beside it.
        Assert.Equal("is a FIFO, not a regular file", RegularFile.Problem(path, long.MaxValue));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Where(n => n!.Contains(Path.GetFileName(path))));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_huge_sparse_file_in_place_of_the_file_is_refused_without_reading_it(OwnedFile file)
    {
        using var dir = new DataDir();
        var path = Path.Combine(dir.Path, file.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var huge = new FileStream(path, FileMode.CreateNew)) huge.SetLength(1536L << 20);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var read = file.Read(dir.Path, path);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.InRange(allocated, 0, 16L << 20);
        if (file == WalOwner) Assert.Equal(["not read"], read);
        else Assert.Single(read, l => l.Contains("more than the", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Links_planted_at_temporary_names_are_never_written_through(OwnedFile file)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new DataDir();
        var path = Path.Combine(dir.Path, file.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var outside = Path.Combine(dir.Path, "outside");
        Directory.CreateDirectory(outside);
        // Every name a writer here has used or might guess for its temporary file.
        var planted = new[] { ".tmp", ".new", ".partial", ".temp", "~" }.Select(suffix => path + suffix)
            .Append(Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + ".tmp")).ToArray();
        foreach (var (link, n) in planted.Select((l, n) => (l, n)))
        {
            File.WriteAllText(Path.Combine(outside, $"target{n}"), "outside");
            File.CreateSymbolicLink(link, Path.Combine(outside, $"target{n}"));
        }

        file.Write(dir.Path, path);
        file.Write(dir.Path, path);

        Assert.All(Directory.GetFiles(outside), target => Assert.Equal("outside", File.ReadAllText(target)));
        Assert.All(planted, link => Assert.NotNull(new FileInfo(link).LinkTarget));
        Assert.True(File.Exists(path) && new FileInfo(path).LinkTarget is null, "the file is a file of its own in its place");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_link_the_user_made_at_the_files_name_is_read_and_written_through(OwnedFile file)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new DataDir();
        var path = Path.Combine(dir.Path, file.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var kept = Path.Combine(dir.Path, "dotfiles", "kept");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "");
        File.CreateSymbolicLink(path, kept);

        file.Write(dir.Path, path);

        Assert.Equal(kept, new FileInfo(path).LinkTarget);
        Assert.NotEqual(0, new FileInfo(kept).Length);
        var read = file.Read(dir.Path, path);
        Assert.DoesNotContain(read, l => l.Contains("cannot", StringComparison.Ordinal) || l.Contains("left out", StringComparison.Ordinal) || l == "not read");
    }

    private static List<string> Lines(Action<List<string>> act)
    {
        var lines = new List<string>();
        act(lines);
        return lines;
    }

    private static T WithoutHanging<T>(Func<T> act)
    {
        var task = Task.Run(act);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the call blocked on the FIFO");
        return task.Result;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
