using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Ironweb.Engine.Storage;

/// <summary>
/// Reading and writing the store's files so that a strange file cannot hang or flood the game and
/// a finished write survives a power cut.
/// </summary>
internal static partial class StoreFile
{
    /// <summary>A saved store is a few kilobytes; anything past this is not one of ours.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The bytes of a regular file of at most <see cref="MaxBytes"/>. A named pipe (whose open
    /// would wait for a writer forever), a device, or a file that is too big gives a
    /// <see cref="NotAStoreFileException"/> saying which; null when there is no file.
    /// </summary>
    /// <exception cref="IOException">The file exists but cannot be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? Read(string path)
    {
        try
        {
            return RegularFile.Read(path, MaxBytes);
        }
        catch (NotARegularFileException ex)
        {
            throw new NotAStoreFileException(ex.Message, ex) { IsTooLarge = ex.IsTooLarge };
        }
    }

    /// <summary>Writes a file and makes sure its bytes are on the disk before it is used.</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Makes a rename in <paramref name="folder"/> durable: until the folder itself is synced, a
    /// power cut can bring back the old name. Windows journals the rename with the file.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        var fd = OpenNative(folder, 0);
        if (fd < 0)
            throw new IOException($"The folder \"{folder}\" cannot be opened to sync it: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        try
        {
            if (FSync(fd) != 0)
                throw new IOException($"The folder \"{folder}\" cannot be synced: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

/// <summary>A path in the data folder holds something that is not a store file; the message says what.</summary>
public sealed class NotAStoreFileException : IOException
{
    /// <summary>A regular file past <see cref="StoreFile.MaxBytes"/>: it can still be read whole.</summary>
    public bool IsTooLarge { get; init; }

    public NotAStoreFileException()
    {
    }

    public NotAStoreFileException(string message)
        : base(message)
    {
    }

    public NotAStoreFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
