using System.Globalization;

namespace Ironweb.Engine.Storage;

/// <summary>
/// Whole-file writes for files the game keeps beside its store (replays, personal records): the
/// bytes go to a temporary file of their own, are synced, renamed over the old file and the folder
/// synced, so a kill or a power cut leaves either the old file or the new one, never a part.
/// </summary>
public static class DurableFile
{
    /// <summary>Ends the name of a write that has not been renamed into place yet.</summary>
    public const string TempSuffix = ".tmp";

    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            StoreFile.WriteDurably(temp, bytes);
            FolderOwner.Share(temp, folder);
            File.Move(temp, path, overwrite: true);
            StoreFile.SyncFolder(folder);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    /// <summary>Deletes what writes cut short left in <paramref name="folder"/> for files named <paramref name="pattern"/> (the real files are always whole).</summary>
    public static void DeleteLeftovers(string folder, string pattern)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var temp in Directory.GetFiles(folder, pattern + TempSuffix))
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Another copy's write in progress, or a file we may not touch: left alone.
            }
        }
    }

    /// <summary>Moves a damaged file aside as "NAME.damaged-TIME" (never deleted, so nothing is lost); returns the new path, or null when it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var aside = $"{path}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
