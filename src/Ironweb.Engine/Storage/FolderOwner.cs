using System.Runtime.InteropServices;

namespace Ironweb.Engine.Storage;

/// <summary>
/// A copy of the game run as root in another user's data folder (sudo, a service) gives what it
/// makes there to the folder's owner, so that the owner's next run can still lock, write and log
/// there. For anyone else it does nothing: files are theirs already.
/// </summary>
public static partial class FolderOwner
{
    /// <summary>Gives <paramref name="path"/> to the owner of <paramref name="folder"/> when this process is root and the folder is not root's.</summary>
    public static void Share(string path, string folder)
    {
        if (OperatingSystem.IsWindows() || GetEuid() != 0 || OwnerOf(folder) is not { } owner || owner.Uid == 0)
            return;
        // Best effort: a file left root's is no worse than before.
        _ = LChown(path, owner.Uid, owner.Gid);
    }

    private static (uint Uid, uint Gid)? OwnerOf(string folder)
    {
        // Where struct stat keeps st_uid and st_gid (st_gid follows st_uid).
        int uidOffset;
        if (OperatingSystem.IsMacOS())
            uidOffset = 16;
        else if (OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64)
            uidOffset = 28;
        else if (OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.Arm64)
            uidOffset = 24;
        else
            return null;
        Span<byte> stat = stackalloc byte[256];
        if (Stat(folder, ref MemoryMarshal.GetReference(stat)) != 0)
            return null;
        return (BitConverter.ToUInt32(stat[uidOffset..]), BitConverter.ToUInt32(stat[(uidOffset + 4)..]));
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "lchown", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LChown(string path, uint uid, uint gid);
}
