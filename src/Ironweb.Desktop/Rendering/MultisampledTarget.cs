using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// An off-screen target with four samples a pixel for the 3D view, resolved into the window or
/// into an ordinary texture of the same size. The window itself is single-sampled, so the interface and every copy
/// after the view cost one sample a pixel instead of four, and multisampling can be switched on and
/// off without reopening the window. The colour samples are kept in a multisampled texture where the
/// driver allows, so that a shader can average them while it composes the window's pixels
/// (<see cref="BindSamples"/>); else in plain multisampled storage, which only a resolve can read.
/// raylib has no call for multisampled storage, so the few OpenGL 3.3 entry points needed are
/// looked up from the driver; where they cannot be, there is no target and the caller smooths
/// edges with its cheaper pass.
/// </summary>
internal sealed unsafe class MultisampledTarget : IDisposable
{
    public const int Samples = 4;

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint Texture2DMultisample = 0x9100;
    private const uint Texture0 = 0x84C0;

    private readonly GlCalls _gl;
    private uint _framebuffer;
    private uint _color;
    private uint _colorTexture;
    private uint _depth;
    private bool _disposed;

    private MultisampledTarget(GlCalls gl) => _gl = gl;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether the colour samples are in a texture a shader can read (see <see cref="BindSamples"/>).</summary>
    public bool HasSampleTexture => _colorTexture != 0;

    /// <summary>The target in raylib's terms, for <see cref="Raylib.BeginTextureMode"/> (it has no texture of its own).</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>A target for the open window's OpenGL context, or null (and why) where the driver does not give one.</summary>
    public static MultisampledTarget? TryCreate(out string? problem)
    {
        var gl = GlCalls.Load(out problem);
        return gl is null ? null : new MultisampledTarget(gl);
    }

    /// <summary>Makes the storage the given size; false when the driver refuses it.</summary>
    public bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && Width == width && Height == height)
            return true;
        Release();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        (Width, Height) = (width, height);
        // A texture first (a shader can then read the samples); plain storage where the driver
        // refuses a multisampled texture as a colour attachment.
        if (Build(sampleTexture: true) || Build(sampleTexture: false))
            return true;
        (Width, Height) = (0, 0);
        return false;
    }

    private bool Build(bool sampleTexture)
    {
        uint id;
        _gl.GenFramebuffers(1, &id);
        _framebuffer = id;
        _gl.BindFramebuffer(Framebuffer, _framebuffer);
        if (sampleTexture)
        {
            _gl.GenTextures(1, &id);
            _colorTexture = id;
            _gl.BindTexture(Texture2DMultisample, _colorTexture);
            _gl.TexImage2DMultisample(Texture2DMultisample, Samples, Rgba8, Width, Height, 1);
            _gl.BindTexture(Texture2DMultisample, 0);
            _gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, _colorTexture, 0);
        }
        else
        {
            _gl.GenRenderbuffers(1, &id);
            _color = id;
            _gl.BindRenderbuffer(Renderbuffer, _color);
            _gl.RenderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, Width, Height);
            _gl.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        }
        _gl.GenRenderbuffers(1, &id);
        _depth = id;
        _gl.BindRenderbuffer(Renderbuffer, _depth);
        _gl.RenderbufferStorageMultisample(Renderbuffer, Samples, DepthComponent24, Width, Height);
        _gl.FramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, _depth);
        var complete = _gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        _gl.BindRenderbuffer(Renderbuffer, 0);
        _gl.BindFramebuffer(Framebuffer, 0);
        if (!complete)
            Release();
        return complete;
    }

    /// <summary>
    /// Binds the colour samples to a texture unit above the ones raylib binds its own textures to,
    /// for a shader's multisampled sampler; <see cref="UnbindSamples"/> after the draw. Only with <see cref="HasSampleTexture"/>.
    /// </summary>
    public void BindSamples(int unit)
    {
        _gl.ActiveTexture(Texture0 + (uint)unit);
        _gl.BindTexture(Texture2DMultisample, _colorTexture);
        _gl.ActiveTexture(Texture0);
    }

    public void UnbindSamples(int unit)
    {
        _gl.ActiveTexture(Texture0 + (uint)unit);
        _gl.BindTexture(Texture2DMultisample, 0);
        _gl.ActiveTexture(Texture0);
    }

    /// <summary>Averages the samples into the framebuffer of an ordinary render texture of the same size.</summary>
    public void ResolveInto(RenderTexture2D target) => Resolve(target.Id);

    /// <summary>
    /// Averages the samples straight into the window, saving a copy; false where the driver refuses
    /// (a window whose pixel format differs from the target's), and then it is not tried again.
    /// </summary>
    public bool TryResolveIntoWindow()
    {
        if (_windowRefused)
            return false;
        // Errors left by earlier calls are not this one's.
        for (var i = 0; i < 16 && _gl.GetError() != 0; i++)
        {
        }
        Resolve(0);
        _windowRefused = _gl.GetError() != 0;
        return !_windowRefused;
    }

    private bool _windowRefused;

    private void Resolve(uint drawFramebuffer)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _gl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(DrawFramebuffer, drawFramebuffer);
        _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        _gl.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        if (_framebuffer == 0)
            return;
        var ids = stackalloc uint[2] { _color, _depth };
        _gl.DeleteRenderbuffers(2, ids);
        if (_colorTexture != 0)
        {
            var texture = _colorTexture;
            _gl.DeleteTextures(1, &texture);
        }
        var fb = _framebuffer;
        _gl.DeleteFramebuffers(1, &fb);
        (_framebuffer, _color, _colorTexture, _depth) = (0u, 0u, 0u, 0u);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Release();
    }

    /// <summary>The OpenGL entry points the target needs, found through the platform's lookup for the current context.</summary>
    private sealed class GlCalls
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint> GetError;
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, void> ActiveTexture;
        public delegate* unmanaged<uint, int, uint, int, int, byte, void> TexImage2DMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;

        public static GlCalls? Load(out string? problem)
        {
            problem = null;
            var lookup = OpenGlLookup.Open(out problem);
            if (lookup is null)
                return null;
            var calls = new GlCalls();
            nint Find(string name, ref string? missing)
            {
                var at = lookup.Find(name);
                if (at == 0)
                    missing ??= name;
                return at;
            }
            string? missing = null;
            calls.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers", ref missing);
            calls.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers", ref missing);
            calls.BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer", ref missing);
            calls.CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus", ref missing);
            calls.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers", ref missing);
            calls.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers", ref missing);
            calls.BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer", ref missing);
            calls.RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample", ref missing);
            calls.FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer", ref missing);
            calls.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer", ref missing);
            calls.GetError = (delegate* unmanaged<uint>)Find("glGetError", ref missing);
            calls.GenTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures", ref missing);
            calls.DeleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures", ref missing);
            calls.BindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture", ref missing);
            calls.ActiveTexture = (delegate* unmanaged<uint, void>)Find("glActiveTexture", ref missing);
            calls.TexImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)Find("glTexImage2DMultisample", ref missing);
            calls.FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Find("glFramebufferTexture2D", ref missing);
            if (missing is not null)
            {
                problem = $"the driver has no {missing}";
                return null;
            }
            return calls;
        }
    }
}
