namespace Ironweb.Engine.Storage;

/// <summary>Where a player's saves and logs live by default on each kind of machine.</summary>
public static class DataDirectory
{
    /// <summary>
    /// $XDG_DATA_HOME/ironweb, else ~/.local/share/ironweb on Linux; %LOCALAPPDATA%\Ironweb on
    /// Windows; ~/Library/Application Support/Ironweb on macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ironweb");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Ironweb");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "ironweb")
            : Path.Combine(home, ".local", "share", "ironweb");
    }

    /// <summary>The folder of the run logs inside a data directory.</summary>
    public static string Logs(string dataDirectory) => Path.Combine(dataDirectory, "logs");
}
