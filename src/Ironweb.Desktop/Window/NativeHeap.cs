using System.Runtime.InteropServices;

namespace Ironweb.Desktop.Window;

/// <summary>
/// Keeps the C heap from handing memory back to the system after every draw. Mesa's software
/// renderer allocates and frees large blocks per draw call; glibc's default trimming then shrinks
/// and regrows the heap each time, and the page faults doubled the cost of drawing 400 meshes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    /// <summary>True when the setting took (on Linux with glibc).</summary>
    public static bool KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return SetOption(TrimThreshold, 256 << 20) == 1
                & SetOption(TopPad, 16 << 20) == 1
                & SetOption(MmapThreshold, 32 << 20) == 1;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its allocator has its own habits, and this is only about speed.
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
