using System.Runtime.InteropServices;

namespace Ironweb.Desktop.Rendering;

/// <summary>The OpenGL renderer's own name (for example "llvmpipe (LLVM 19.1.7, 256 bits)"), read from the window's context.</summary>
internal static unsafe class GpuInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>The renderer's name, or "unknown" when it cannot be read. Call with the window open.</summary>
    public static string RendererName()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export))
                continue;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            var text = getString(GlRenderer);
            if (text is not null)
                return Marshal.PtrToStringUTF8((nint)text) ?? "unknown";
        }
        return "unknown";
    }
}
