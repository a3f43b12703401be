/*
 * Checks that a data folder's lock has one holder at a time and can be taken again once disposed,
 * and that a symbolic link at the lock's name makes the attempt fail.
 */
namespace Roadstorm.Engine.Tests;

public class DataFolderLockTests
{
    [Fact]
    public void The_lock_is_held_until_it_is_let_go_and_can_then_be_taken_again()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");

        var first = DataFolderLock.TryTake(data);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(data));
        first.Dispose();
        using var again = DataFolderLock.TryTake(data);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_link_planted_at_the_lock_name_is_not_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var outside = folder.File("outside");
        Directory.CreateDirectory(folder.File("data"));
        File.CreateSymbolicLink(Path.Combine(folder.File("data"), DataFolderLock.FileName), outside);

        Assert.Throws<IOException>(() => DataFolderLock.TryTake(folder.File("data")));
        // The link's target does not exist, so an open that followed the link would have created
        // it.
        Assert.False(File.Exists(outside));
    }
}
