using System.Runtime.InteropServices;

namespace Ironweb.Desktop;

/// <summary>
/// The language of the Windows user interface as a locale name ("de", "en"), for the first start's
/// choice of language: the program runs without culture data, so .NET's own culture is not the user's there.
/// </summary>
internal static partial class WindowsLocale
{
    // The primary language of a Windows language id (its low ten bits), and German's.
    private const int PrimaryMask = 0x3FF;
    private const int German = 0x07;

    /// <summary>The user interface language's name on Windows; null elsewhere.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsWindows())
            return null;
        return (GetUserDefaultUILanguage() & PrimaryMask) == German ? "de" : "en";
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
