/*
 * Checks that a data folder has one holder at a time. TryTake returns a lock object to the holder
 * and null when the folder is in use, and it throws when the folder does not exist. Disposing the
 * lock frees the folder, so the tests keep each lock in a variable while they try for a second
 * one.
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

    /// <summary>What can happen to a lock file in a folder the game may write: none of it may let two copies hold the folder.</summary>
    public static TheoryData<string> LockFileTroubles() => ["read-only", "a folder", "deleted while held", "replaced while held"];

    [Theory]
    [MemberData(nameof(LockFileTroubles))]
    public void Whatever_becomes_of_the_lock_file_one_copy_holds_the_folder_and_a_second_is_refused(string trouble)
    {
        var lockFile = _folder.File(DataFolderLock.FileName);
        // The troubles fall in two groups: these two are set up before the folder is taken, the
        // other two happen while it is held. A name missing from a switch passes through it
        // untouched.
        switch (trouble)
        {
            case "read-only":
                File.WriteAllText(lockFile, "");
                File.SetAttributes(lockFile, FileAttributes.ReadOnly);
                break;
            case "a folder":
                Directory.CreateDirectory(lockFile);
                break;
        }
        using var first = DataFolderLock.TryTake(_folder.Path);
        Assert.NotNull(first);
        switch (trouble)
        {
            case "deleted while held":
                File.Delete(lockFile);
                break;
            case "replaced while held":
                // A lock tied to the file alone would stay with the deleted one and leave its
                // replacement free to take.
                File.Delete(lockFile);
                File.WriteAllText(lockFile, "");
                break;
        }

        Assert.Null(DataFolderLock.TryTake(_folder.Path));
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
        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryTake(_folder.File("missing")));
    }
}
