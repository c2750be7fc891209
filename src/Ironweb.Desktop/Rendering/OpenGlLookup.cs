/*
 * Resolves OpenGL function names to addresses for MultisampledTarget. Open picks the platform's
 * library and, where there is one, its lookup function; Find then asks that function first and the
 * library's own exports second.
 */
using System.Runtime.InteropServices;

namespace Ironweb.Desktop.Rendering;

/// <summary>The platform's way to find OpenGL functions: wglGetProcAddress, the OpenGL framework's exports, or glXGetProcAddress / eglGetProcAddress.</summary>
internal sealed unsafe class OpenGlLookup
{
    private readonly nint _library;
    private readonly delegate* unmanaged<byte*, nint> _getProcAddress;

    private OpenGlLookup(nint library, delegate* unmanaged<byte*, nint> getProcAddress)
    {
        _library = library;
        _getProcAddress = getProcAddress;
    }

    public static OpenGlLookup? Open(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
            return With("opengl32.dll", "wglGetProcAddress", ref problem);
        if (OperatingSystem.IsMacOS())
            return With("/System/Library/Frameworks/OpenGL.framework/OpenGL", null, ref problem);
        // GLX is tried first and EGL only when that gives null; if both fail, problem describes
        // the EGL failure.
        return With("libGL.so.1", "glXGetProcAddressARB", ref problem) ?? With("libEGL.so.1", "eglGetProcAddress", ref problem);
    }

    private static OpenGlLookup? With(string library, string? getProcAddress, ref string? problem)
    {
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            problem = $"{library} could not be loaded";
            return null;
        }
        // With no lookup function named, as on macOS, Find goes straight to the library's exports.
        if (getProcAddress is null)
            return new OpenGlLookup(handle, null);
        if (!NativeLibrary.TryGetExport(handle, getProcAddress, out var lookup))
        {
            problem = $"{library} has no {getProcAddress}";
            return null;
        }
        return new OpenGlLookup(handle, (delegate* unmanaged<byte*, nint>)lookup);
    }

    public nint Find(string name)
    {
        if (_getProcAddress is not null)
        {
            // The native function reads a C string, so the terminating zero is added by hand.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var at = _getProcAddress(p);
                // wglGetProcAddress answers small numbers for failure on some drivers.
                if (at is not (0 or 1 or 2 or 3 or -1))
                    return at;
            }
        }
        // On Windows this step finds the OpenGL 1.1 functions, such as glBindTexture, which
        // wglGetProcAddress does not return. Zero means not found, and the caller must check for
        // it before calling.
        return NativeLibrary.TryGetExport(_library, name, out var export) ? export : 0;
    }
}
