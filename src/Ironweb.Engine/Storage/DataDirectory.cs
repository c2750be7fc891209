namespace Ironweb.Engine.Storage;

/// <summary>Where a player's saves and logs live by default on each kind of machine.</summary>
public static class DataDirectory
{
    /// <summary>
    /// $XDG_DATA_HOME/ironweb, else ~/.local/share/ironweb on Linux; %LOCALAPPDATA%\Ironweb on
    /// Windows; ~/Library/Application Support/Ironweb on macOS.
    /// The home folder is $HOME, else the user's entry in the system's user list; with neither
    /// there is no per-user folder, and the start must say so rather than save under the working
    /// directory.
    /// </summary>
    /// <exception cref="StorageException">There is no per-user folder to put it in.</exception>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Rooted(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "%LOCALAPPDATA%"), "Ironweb");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "ironweb");
        var home = Rooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "HOME");
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "Ironweb")
            : Path.Combine(home, ".local", "share", "ironweb");
    }

    private static string Rooted(string folder, string name) => Path.IsPathRooted(folder)
        ? folder
        : throw new StorageException($"There is no per-user folder to keep saves in ({name} is not set and the user has no home folder). Set {name}, or choose a folder with --data-dir DIR.");

    /// <summary>The folder of the run logs inside a data directory.</summary>
    public static string Logs(string dataDirectory) => Path.Combine(dataDirectory, "logs");
}
