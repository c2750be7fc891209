/*
 * Gives a test its own uniquely named folder on disk and deletes it on disposal. Lock and Unlock
 * switch a folder's Unix owner permissions and do nothing on Windows. ReadOnlyFoldersStopUs tries
 * a write in a locked folder, so a test can find out whether locking has an effect in the current
 * process.
 */
namespace Ironweb.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironweb-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Bare names of the files and folders directly inside, sorted by ordinal value so that
    /// comparisons do not depend on file system order or culture.
    /// </summary>
    public string[] Names() => [.. Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>Makes a folder read-only for its owner (Unix only).</summary>
    public static void Lock(string folder)
    {
        if (!OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public static void Unlock(string folder)
    {
        if (!OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Whether a folder made read-only stops this process writing in it (not for root, nor on Windows).</summary>
    public static bool ReadOnlyFoldersStopUs(string scratch)
    {
        if (OperatingSystem.IsWindows())
            return false;
        var folder = System.IO.Path.Combine(scratch, "probe-read-only");
        Directory.CreateDirectory(folder);
        Lock(folder);
        try
        {
            // Only a real write settles the question, because root ignores the mode bits and
            // succeeds here.
            System.IO.File.WriteAllText(System.IO.Path.Combine(folder, "x"), "x");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            Unlock(folder);
            Directory.Delete(folder, recursive: true);
        }
    }

    public void Dispose()
    {
        try
        {
            // Folders a test left locked must be writable again before their entries can be
            // removed; the top one goes first so that the walk below can proceed.
            Unlock(Path);
            foreach (var dir in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories))
                Unlock(dir);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
