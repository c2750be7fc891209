using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironweb.Engine.Logging;
using Raylib_cs;

namespace Ironweb.Desktop.Window;

/// <summary>
/// Raylib's own messages go to the game's log. Opening the window is watched through them: when
/// the display or the OpenGL context cannot be had, raylib says so and then carries on into calls
/// that crash, so the program ends right there with the reason and a hint, exit code 1.
/// </summary>
internal static unsafe class RaylibTrace
{
    public const string NoWindow = "no window could be opened";

    // Raylib's give-up messages, and the GLFW errors after which it crashes before giving up:
    // no OpenGL at all (65542), not the version asked for (65543), no display system (65550).
    private static readonly string[] FatalWhileOpening =
    [
        "Failed to initialize GLFW", "Failed to initialize Window", "Failed to initialize Platform", "Failed to initialize Graphic Device",
        "GLFW: Error: 65542 ", "GLFW: Error: 65543 ", "GLFW: Error: 65550 ",
    ];

    private static Log? _log;
    private static string? _lastError;
    private static bool _opening;
    private static Func<int?>? _beforeGivingUp;

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on.</summary>
    public static void Install(Log log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Opens the window; returns null when it is ready with OpenGL 3.3, else why not. The process
    /// may also end inside (see the class), after <paramref name="beforeGivingUp"/> has run: what
    /// else the start is doing must end first, so that no file it is writing is cut short. It gives
    /// the exit code of a start refused meanwhile for a reason of its own (already told), which is
    /// then the one the process ends with.
    /// </summary>
    public static string? OpenWindow(int width, int height, string title, Func<int?> beforeGivingUp)
    {
        _opening = true;
        _beforeGivingUp = beforeGivingUp;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            _opening = false;
            _beforeGivingUp = null;
        }
        if (!Raylib.IsWindowReady())
            return _lastError ?? "the window did not open";
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
            return $"the graphics driver offers {Rlgl.GetVersion()}, and the game needs OpenGL 3.3";
        return null;
    }

    /// <summary>The line printed and logged when there is no window: the reason and the way to play without one.</summary>
    public static string NoWindowMessage(string reason) => $"{NoWindow}: {reason}. Run with --headless to play without a window.";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level >= (int)TraceLogLevel.Warning && message.Contains("Error", StringComparison.Ordinal))
        {
            _lastError = message.Contains("Description: ", StringComparison.Ordinal) ? message[(message.IndexOf("Description: ", StringComparison.Ordinal) + 13)..] : message;
            if (message.Contains("65542 ", StringComparison.Ordinal) || message.Contains("65543 ", StringComparison.Ordinal))
                _lastError += " (the game needs OpenGL 3.3)";
        }
        _log?.Info("raylib: " + message);
        if (_opening && Array.Exists(FatalWhileOpening, fatal => message.Contains(fatal, StringComparison.Ordinal)))
        {
            var refused = _beforeGivingUp?.Invoke();
            if (refused is null)
                _log?.Error(NoWindowMessage(_lastError ?? message));
            _log?.Flush();
            Environment.Exit(refused ?? WindowHost.WindowFailedExitCode);
        }
    }
}
