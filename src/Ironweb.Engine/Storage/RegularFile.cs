using System.ComponentModel;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ironweb.Engine.Storage;

/// <summary>
/// Reads a file the game was given (its store, a content file, a script) so that something that is
/// not a plain file cannot hang or flood the start: a named pipe is refused without waiting for a
/// writer, and a device or a file that never ends is read no further than the limit.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>; null when there is no file.
    /// </summary>
    /// <exception cref="NotARegularFileException">A pipe, a device, or a file over the limit; the message says which.</exception>
    /// <exception cref="IOException">The file exists but cannot be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (!File.Exists(path))
            return null;
        using var stream = OpenWithoutWaiting(path);
        if (!stream.CanSeek)
            throw new NotARegularFileException("it is not a regular file (a pipe or a device)");
        var length = stream.Length;
        if (length > maxBytes)
            throw new NotARegularFileException($"it is larger than {Describe(maxBytes)}") { IsTooLarge = true };
        // Devices report no length; reading stops one byte past the limit either way.
        var buffer = new byte[Math.Min(Math.Max(4096, (int)length + 1), maxBytes + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new NotARegularFileException($"it is larger than {Describe(maxBytes)} (or never ends)");
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        return buffer[..total];
    }

    /// <summary>
    /// The text of a regular file of at most <paramref name="maxBytes"/>, decoded as
    /// <see cref="File.ReadAllText(string)"/> decodes (UTF-8 unless a byte-order mark says otherwise).
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no file.</exception>
    /// <exception cref="NotARegularFileException">A pipe, a device, or a file over the limit.</exception>
    public static string ReadText(string path, int maxBytes)
    {
        var bytes = Read(path, maxBytes) ?? throw new FileNotFoundException($"There is no file \"{path}\".", path);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string Describe(int bytes) => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
        ? $"{bytes / (1024 * 1024)} MB"
        : $"{bytes / 1024} KB";

    /// <summary>Opens for reading; on Unix without blocking, so that a named pipe with no writer answers at once.</summary>
    private static FileStream OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var fd = OpenNative(path, NonBlockingReadFlags);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = new Win32Exception(error).Message;
            throw error == PermissionDenied ? new UnauthorizedAccessException(message) : new IOException(message);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    private const int PermissionDenied = 13;

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC; the flag values differ between Linux and the BSDs.
    private static int NonBlockingReadFlags => OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);
}

/// <summary>A path holds something that is not a plain file the game can read whole (a pipe, a device, something too big); the message says what.</summary>
public sealed class NotARegularFileException : IOException
{
    /// <summary>A regular file whose size is past the limit (not a pipe, nor a device that never ends).</summary>
    public bool IsTooLarge { get; init; }

    public NotARegularFileException()
    {
    }

    public NotARegularFileException(string message)
        : base(message)
    {
    }

    public NotARegularFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
