using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;
using Ironweb.Game.State;

namespace Ironweb.Desktop;

/// <summary>The launch's dealings with the data folder: making it, holding it against a second copy, its log file and its store.</summary>
internal static class DataFolder
{
    /// <summary>
    /// Makes the folder and takes its lock. False (with the reason on the console) when the folder
    /// cannot be made or read, or another running game holds it; that folder is then left
    /// untouched. When the lock cannot be taken for any other reason the game runs, but this copy
    /// saves nothing: <paramref name="notSaved"/> says why. A folder that cannot be read gives
    /// <paramref name="unreadable"/>, the reason for a window to show.
    /// </summary>
    public static bool TryPrepare(string dataDirectory, Log log, out DataFolderLock? folderLock, out string? notSaved, out string? unreadable)
    {
        folderLock = null;
        notSaved = null;
        unreadable = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            if (Path.GetDirectoryName(Path.GetFullPath(dataDirectory)) is { } parent)
                FolderOwner.Share(dataDirectory, parent);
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
        catch (UnauthorizedAccessException ex)
        {
            unreadable = RefuseUnreadable(dataDirectory, ex.Message);
            return false;
        }
        catch (IOException ex)
        {
            // Another copy may be writing here; one that does not hold the lock must never write the record.
            notSaved = $"the data folder \"{dataDirectory}\" cannot be locked against another copy of the game ({ex.Message})";
            log.Warning($"Progress is not saved this run: {notSaved}.");
        }
        return true;
    }

    /// <summary>A folder or record the player's progress may be in but that cannot be read: starting afresh over it would hide that progress.</summary>
    private static string RefuseUnreadable(string what, string problem)
    {
        var reason = $"\"{what}\" cannot be read ({problem}), so the progress kept there cannot be loaded.";
        const string Remedy = "Give it back to your user (it may belong to another user, such as root), or choose another folder with --data-dir DIR.";
        Console.Error.WriteLine($"ironweb: {reason}");
        Console.Error.WriteLine(Remedy);
        return $"{reason} {Remedy}";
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
    /// each save tries again. A copy that does not hold the folder's lock reads the record and
    /// never writes. Null (the reason on the console) when the record is there but cannot be read.
    /// </summary>
    public static PreferenceStore? OpenPreferences(string dataDirectory, Log log, string? notSaved, out string? unreadable)
    {
        unreadable = null;
        try
        {
            if (notSaved is not null)
                return PreferenceStore.OpenReadOnly(dataDirectory, log, notSaved, StoreKeys.IsGames);
            try
            {
                return PreferenceStore.Open(dataDirectory, log, StoreKeys.IsGames);
            }
            catch (StorageException ex) when (ex.InnerException is not UnauthorizedAccessException)
            {
                log.Warning($"{ex.Message} The game runs, but progress is not saved until the folder can be written (or choose another with --data-dir DIR).");
            }
            return PreferenceStore.OpenUnwritable(dataDirectory, log, StoreKeys.IsGames);
        }
        catch (StorageException ex) when (ex.InnerException is UnauthorizedAccessException)
        {
            log.Error(ex.Message);
            unreadable = RefuseUnreadable(Path.Combine(dataDirectory, PreferenceStore.FileName), ex.InnerException.Message);
            return null;
        }
        catch (StorageException ex)
        {
            log.Warning($"{ex.Message} The game starts from a fresh record that is not saved.");
            return PreferenceStore.InMemory(log);
        }
    }
}
