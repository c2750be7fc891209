using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Desktop;

/// <summary>The launch's dealings with the data folder: making it, holding it against a second copy, its log file and its store.</summary>
internal static class DataFolder
{
    /// <summary>
    /// Makes the folder and takes its lock. False (with the reason on the console) when the folder
    /// cannot be made or another running game holds it; that folder is then left untouched.
    /// </summary>
    public static bool TryPrepare(string dataDirectory, Log log, out DataFolderLock? folderLock)
    {
        folderLock = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ironweb: the data folder \"{dataDirectory}\" cannot be used: {ex.Message}");
            Console.Error.WriteLine("Choose another folder with --data-dir DIR.");
            return false;
        }
        try
        {
            folderLock = DataFolderLock.TryTake(dataDirectory);
            if (folderLock is null)
            {
                Console.Error.WriteLine($"ironweb: the data folder \"{dataDirectory}\" is in use by another running copy of the game.");
                Console.Error.WriteLine("Close that copy first, or choose another folder with --data-dir DIR.");
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written cannot be saved to by anyone either: the game runs on what it can read.
            log.Warning($"The data folder \"{dataDirectory}\" cannot be locked against a second copy of the game: {ex.Message}");
        }
        return true;
    }

    public static void OpenLogFile(string dataDirectory, Log log)
    {
        try
        {
            log.AddSinkWithEarlierLines(FileLogSink.Open(DataDirectory.Logs(dataDirectory)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file is kept: {ex.Message}");
        }
    }

    /// <summary>
    /// The store in the data folder. A folder that exists but cannot be written (a full disk, no
    /// permission) still gives the player the saved record; the game says that it cannot save, and
    /// each save tries again.
    /// </summary>
    public static PreferenceStore OpenPreferences(string dataDirectory, Log log)
    {
        try
        {
            return PreferenceStore.Open(dataDirectory, log);
        }
        catch (StorageException ex)
        {
            log.Warning($"{ex.Message} The game runs, but progress is not saved until the folder can be written (or choose another with --data-dir DIR).");
        }
        try
        {
            return PreferenceStore.OpenUnwritable(dataDirectory, log);
        }
        catch (StorageException ex)
        {
            log.Warning($"{ex.Message} The game starts from a fresh record that is not saved.");
            return PreferenceStore.InMemory(log);
        }
    }
}
