using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Rendering;
using Ironweb.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// Puts the 3D view on the window at the player's quality: straight onto the window at full
/// resolution; with multisampling, into a multisampled target whose samples make the window's
/// pixels in one pass at full scale (sky and interface in the same pass, see <see cref="ViewComposite"/>),
/// else resolved into the view's texture; or into that texture at the render scale, which is
/// then copied up to the window, through the edge-smoothing pass when that is chosen. The interface is always at the window's own resolution: when its cached picture is
/// ready and the view is copied anyway, the copy lays it over in the same pass (one pass over the
/// window's pixels instead of two); otherwise it is drawn after this. The render scale follows an
/// <see cref="AdaptiveQuality"/> fed each frame's work time split into submission and pixels, as do
/// the draw distance, the particles and the blob shadows it may cut.
/// </summary>
internal sealed class ScenePresenter : IDisposable
{
    public const float FrameBudgetSeconds = 1f / 60f;

    private MultisampledTarget? _multisampled;
    private bool _multisamplingTried;
    private readonly ViewPass _smoothing;
    private readonly ViewPass _smoothingUnderInterface;
    private readonly ViewPass _copyUnderInterface;
    // Compiled when the first multisampled view is drawn: the start's first frame shows none.
    private ViewComposite? _composite;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;

    public ScenePresenter()
    {
        _smoothing = new ViewPass(EdgeSmoothingShader.Fragment);
        _smoothingUnderInterface = new ViewPass(EdgeSmoothingShader.FragmentUnderInterface);
        _copyUnderInterface = new ViewPass(EdgeSmoothingShader.CopyUnderInterface);
    }

    public AdaptiveQuality Adaptive { get; } = new(FrameBudgetSeconds);

    /// <summary>The draw distance the last frame was drawn to, metres (the player's, or less when the frame is short of time).</summary>
    public float LastDrawDistance { get; private set; }

    /// <summary>The share of live particles the last frame drew.</summary>
    public float LastParticleDensity { get; private set; }

    /// <summary>Why multisampling cannot be had on this machine (edges are then smoothed by the cheaper pass), once it has been asked for; else null.</summary>
    public string? MultisamplingProblem { get; private set; }

    /// <summary>The scale the last frame's 3D view was drawn at.</summary>
    public float LastScale { get; private set; } = 1f;

    /// <summary>The smoothing the last frame had in fact (multisampling asked for where the driver has none falls back to the pass).</summary>
    public Antialiasing LastAntialiasing { get; private set; }

    /// <summary>
    /// Draws the 3D view onto the window. <paramref name="interfaceLayer"/> is the interface's cached
    /// picture when this frame shows it (window-sized, premultiplied, upside down); returns whether
    /// it was laid over here, so that it is not drawn again.
    /// </summary>
    /// <param name="seen">The part of the window the interface lets the view be seen in (window pixels); all of it when null.</param>
    public bool Draw(SceneRenderer renderer, GameEngine engine, int width, int height, GraphicsSettings graphics, Texture2D? interfaceLayer = null, UiRect? seen = null)
    {
        Adaptive.Enabled = graphics.AdaptiveScale;
        Adaptive.Ceiling = graphics.RenderScale;
        var scale = Adaptive.Scale;
        var distance = graphics.CullDistance * Adaptive.DrawDistanceShare;
        var particles = graphics.ParticleDensity * Adaptive.ParticleShare;
        var shadows = graphics.Shadows && Adaptive.ShadowsAllowed;
        renderer.List.DetailReachShare = Adaptive.GroundCoverShare;
        (LastDrawDistance, LastParticleDensity) = (distance, particles);
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        var smoothing = graphics.Antialiasing;
        if (smoothing == Antialiasing.Msaa && !MultisamplingReady(w, h))
            smoothing = Antialiasing.Fxaa;
        if (smoothing == Antialiasing.Fxaa && !_smoothing.Ready)
            smoothing = Antialiasing.Off;
        LastScale = scale;
        LastAntialiasing = smoothing;
        var area = seen is { } s ? ToView(s, scale, w, h) : (Rectangle?)null;
        if (scale >= 0.999f && smoothing == Antialiasing.Off)
        {
            renderer.Draw(engine, width, height, distance, particles, shadows, seen: area);
            return false;
        }
        if (smoothing == Antialiasing.Msaa)
        {
            // At full scale the window's pixels are made from the samples in one pass, with the sky
            // behind and the interface over them; else the samples are averaged into the window (the
            // interface drawn over them after) or into the view's texture for its copy.
            _composite ??= new ViewComposite();
            var composite = scale >= 0.999f && _composite.Ready && _multisampled!.HasSampleTexture;
            BeginTextureMode(_multisampled!.AsRenderTexture);
            renderer.Draw(engine, w, h, distance, particles, shadows, backdropLater: composite, seen: area);
            EndTextureMode();
            if (composite)
            {
                var shown = interfaceLayer is { } picture && picture.Width == width && picture.Height == height ? picture : (Texture2D?)null;
                _composite.Draw(_multisampled, renderer.LastBackdrop, shown, width, height);
                return shown is not null;
            }
            if (scale >= 0.999f && _multisampled.TryResolveIntoWindow())
                return false;
            EnsureTarget(w, h);
            _multisampled.ResolveInto(_target);
        }
        else
        {
            EnsureTarget(w, h);
            BeginTextureMode(_target);
            renderer.Draw(engine, w, h, distance, particles, shadows, seen: area);
            EndTextureMode();
        }

        var layer = interfaceLayer is { } l && l.Width == width && l.Height == height ? l : (Texture2D?)null;
        var pass = smoothing == Antialiasing.Fxaa
            ? layer is not null && _smoothingUnderInterface.Ready ? _smoothingUnderInterface : _smoothing
            : layer is not null && _copyUnderInterface.Ready ? _copyUnderInterface : null;
        var laidOver = layer is not null && pass is not null && pass != _smoothing;

        // The view is opaque: see-through surfaces leave their alpha in the texture, which must not
        // let the window's black through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (pass is not null)
        {
            BeginShaderMode(pass.Shader);
            pass.SetTexelSize(new Vector2(1f / w, 1f / h));
            if (laidOver)
                pass.SetInterface(layer!.Value);
        }
        // Render textures are upside down to the screen.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (pass is not null)
            EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return laidOver;
    }

    /// <summary>A window rectangle in the view's pixels at its scale, grown to whole pixels and kept inside the view.</summary>
    private static Rectangle ToView(UiRect area, float scale, int w, int h)
    {
        var x0 = Math.Clamp((int)MathF.Floor(area.X * scale), 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(area.Y * scale), 0, h);
        var x1 = Math.Clamp((int)MathF.Ceiling(area.Right * scale), x0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(area.Bottom * scale), y0, h);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The multisampled target at the view's size, made on first use; false (and the problem noted) where the driver has none.</summary>
    private bool MultisamplingReady(int width, int height)
    {
        if (!_multisamplingTried)
        {
            _multisamplingTried = true;
            _multisampled = MultisampledTarget.TryCreate(out var problem);
            MultisamplingProblem = problem;
        }
        if (_multisampled is null)
            return false;
        if (_multisampled.Ensure(width, height))
            return true;
        MultisamplingProblem = $"the driver refused a {MultisampledTarget.Samples}-sample target of {width}x{height}";
        _multisampled.Dispose();
        _multisampled = null;
        return false;
    }

    /// <summary>Counts a frame's work (from its start to the picture handed to the window, waiting excluded).</summary>
    /// <summary>Counts a frame's work (seconds), with its submission part (the draw calls) and its pixels part (the rasteriser finishing the picture).</summary>
    public bool AddFrameWork(float seconds, float submissionSeconds, float pixelSeconds) => Adaptive.AddFrame(seconds, submissionSeconds, pixelSeconds);

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
            return;
        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
        }
        else
        {
            // The first call into each native function makes its stub, a few bytes of garbage: a
            // throwaway target made and freed with the first one, so that the render scale's first
            // step in play makes none.
            UnloadRenderTexture(LoadRenderTexture(1, 1));
        }
        _target = LoadRenderTexture(width, height);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_hasTarget)
            UnloadRenderTexture(_target);
        _multisampled?.Dispose();
        _smoothing.Dispose();
        _smoothingUnderInterface.Dispose();
        _copyUnderInterface.Dispose();
        _composite?.Dispose();
    }

    /// <summary>
    /// One shader the view is copied to the window through, with its uniforms. It is compiled the
    /// first time it is asked for: a start draws its first frame without the passes it does not use.
    /// </summary>
    private sealed class ViewPass(string fragment) : IDisposable
    {
        private int _locTexelSize = -1;
        private int _locInterface = -1;
        private bool _loaded;
        private bool _ready;

        public Shader Shader { get; private set; }

        public bool Ready
        {
            get
            {
                if (!_loaded)
                    Load();
                return _ready;
            }
        }

        private void Load()
        {
            _loaded = true;
            Shader = LoadShaderFromMemory(null, fragment);
            _ready = IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
            _locTexelSize = GetShaderLocation(Shader, "texelSize");
            _locInterface = GetShaderLocation(Shader, "interfaceLayer");
        }

        public void SetTexelSize(Vector2 texel)
        {
            if (_locTexelSize >= 0)
                SetShaderValue(Shader, _locTexelSize, texel, ShaderUniformDataType.Vec2);
        }

        /// <summary>Binds the interface's picture to its sampler for the next draw (set again each frame: the binding ends with the draw).</summary>
        public void SetInterface(Texture2D layer) => SetShaderValueTexture(Shader, _locInterface, layer);

        public void Dispose()
        {
            if (_ready)
                UnloadShader(Shader);
        }
    }
}
