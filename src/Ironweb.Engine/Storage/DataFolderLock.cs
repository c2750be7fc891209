using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ironweb.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder that one is using: an operating-system lock
/// held for the whole run and let go by the system when the process ends, however it ends. On
/// Linux and macOS the lock is on the folder itself, so nothing inside it (a read-only, immutable
/// or deleted lock file, a folder where a file was expected) can stop one copy from taking it or
/// let a second one past; on Windows it is on "ironweb.lock" in the folder.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "ironweb.lock";

    private readonly IDisposable _held;

    private DataFolderLock(IDisposable held) => _held = held;

    /// <summary>
    /// Takes the folder's lock; null when another running game holds it. The folder must exist.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The folder (or on Windows its lock file) may not be opened: it cannot be read either.</exception>
    /// <exception cref="IOException">The lock cannot be taken for another reason, which the message gives.</exception>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        if (!Directory.Exists(dataDirectory))
            throw new DirectoryNotFoundException($"The folder \"{dataDirectory}\" does not exist.");
        return OperatingSystem.IsWindows() ? TakeFile(Path.Combine(dataDirectory, FileName)) : TakeFolder(dataDirectory);
    }

    private static DataFolderLock? TakeFolder(string folder)
    {
        var fd = OpenNative(folder, ReadOnlyCloseOnExec);
        if (fd < 0)
            throw Error(Marshal.GetLastPInvokeError(), $"The folder \"{folder}\" cannot be opened to lock it");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) == 0)
            return new DataFolderLock(handle);
        var error = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (error == WouldBlock)
            return null;
        throw Error(error, $"The folder \"{folder}\" cannot be locked");
    }

    private static DataFolderLock? TakeFile(string path)
    {
        try
        {
            return OpenFile(path);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
        {
            // A lock file someone made read-only: made writable again, it serves as before.
            File.SetAttributes(path, File.GetAttributes(path) & ~FileAttributes.ReadOnly);
            return OpenFile(path);
        }
    }

    private static DataFolderLock? OpenFile(string path)
    {
        try
        {
            // FileShare.None is a whole-file lock that every copy of the game asks for.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when ((ex.HResult & 0xFFFF) is SharingViolation or LockViolation)
        {
            return null;
        }
    }

    private static Exception Error(int errno, string what)
    {
        var message = $"{what}: {new Win32Exception(errno).Message}";
        return errno == PermissionDenied ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int PermissionDenied = 13;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private static int WouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    // O_RDONLY | O_CLOEXEC; the flag's value differs between Linux and the BSDs.
    private static int ReadOnlyCloseOnExec => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    public void Dispose() => _held.Dispose();
}
