using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironweb.Desktop.Audio;

/// <summary>
/// Keeps the Linux sound library's (ALSA's) own error lines off the console: on a machine without
/// a sound card, opening the audio device makes it print some thirty-five of them before the
/// game's own one. Its errors are counted here instead, and the first of them goes into the
/// game's log line about the device.
/// </summary>
internal static unsafe class SoundLibraryErrors
{
    private static int _count;
    private static string? _first;
    private static bool _installed;

    /// <summary>Takes the sound library's errors from here on (once a process; nothing where there is no ALSA).</summary>
    public static void Capture()
    {
        if (_installed || !OperatingSystem.IsLinux())
            return;
        _installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return;
        // The library stays loaded for the process: the audio backend opens this same one.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        _ = set(&OnError);
    }

    /// <summary>The errors since the last call, in words for the log ("the sound library reported 35 errors, the first: …"); null when there were none.</summary>
    public static string? TakeSummary()
    {
        var count = Interlocked.Exchange(ref _count, 0);
        var first = Interlocked.Exchange(ref _first, null);
        if (count == 0)
            return null;
        var errors = count == 1 ? "1 error" : $"{count.ToString(CultureInfo.InvariantCulture)} errors";
        return first is null ? $"the sound library reported {errors}" : $"the sound library reported {errors}, the first: {first}";
    }

    // The library's handler is variadic; its arguments past the format are not read, so placeholders stay as "…".
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnError(nint file, int line, nint function, int error, nint format)
    {
        if (Interlocked.Increment(ref _count) != 1)
            return;
        var where = Marshal.PtrToStringUTF8(function);
        var what = Marshal.PtrToStringUTF8(format)?.Replace("%s", "…", StringComparison.Ordinal).Replace("%d", "…", StringComparison.Ordinal).Replace("%i", "…", StringComparison.Ordinal);
        Interlocked.Exchange(ref _first, where is null ? what : $"{where}: {what}");
    }
}
