/*
 * Checks that DataFolderLock.TryTake returns a lock for a free folder, null while another holder
 * has it, and an exception when the folder does not exist, with disposal making the folder free
 * again.
 */
using Ironweb.Engine.Storage;

namespace Ironweb.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_held_folder_refuses_a_second_holder_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_folder.Path));

        first.Dispose();
        using var again = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void Two_folders_are_locked_independently()
    {
        var other = _folder.File("other");
        Directory.CreateDirectory(other);
        using var first = DataFolderLock.TryTake(_folder.Path);
        using var second = DataFolderLock.TryTake(other);
        Assert.NotNull(first);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_missing_folder_is_an_error_not_a_folder_in_use()
    {
        // Null means that the folder is in use, so a missing folder has to throw for callers to
        // tell the two apart.
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryTake(_folder.File("missing")));
    }
}
