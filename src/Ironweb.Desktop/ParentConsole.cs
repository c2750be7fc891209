using System.Runtime.InteropServices;

namespace Ironweb.Desktop;

/// <summary>
/// On Windows the program is a windowed one and opens no console of its own; started from a
/// command prompt it writes to that prompt's console, so a refusal or a bad argument is still seen
/// there (the log file has everything either way).
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachOnWindows()
    {
        if (OperatingSystem.IsWindows())
            _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
