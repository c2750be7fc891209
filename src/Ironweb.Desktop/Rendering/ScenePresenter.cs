using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// Puts the 3D view on the window at the player's quality: straight onto the window at full
/// resolution (with the window's multisampling, when it was opened with it), or into a texture at
/// the render scale that is then copied up to the window, through the edge-smoothing pass when that
/// is chosen. The interface is drawn after this, always at the window's own resolution. The render
/// scale follows an <see cref="AdaptiveRenderScale"/> fed each frame's work time.
/// </summary>
internal sealed class ScenePresenter : IDisposable
{
    public const float FrameBudgetSeconds = 1f / 60f;

    private readonly bool _windowMultisampled;
    private readonly Shader _smoothing;
    private readonly int _locTexelSize;
    private readonly bool _smoothingReady;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;

    public ScenePresenter(bool windowMultisampled)
    {
        _windowMultisampled = windowMultisampled;
        _smoothing = LoadShaderFromMemory(null, EdgeSmoothingShader.Fragment);
        _smoothingReady = IsShaderValid(_smoothing) && _smoothing.Id != Rlgl.GetShaderIdDefault();
        _locTexelSize = GetShaderLocation(_smoothing, "texelSize");
    }

    public AdaptiveRenderScale Adaptive { get; } = new(FrameBudgetSeconds);

    /// <summary>Whether the window was opened with multisampling.</summary>
    public bool MultisampledWindow => _windowMultisampled;

    /// <summary>The scale the last frame's 3D view was drawn at.</summary>
    public float LastScale { get; private set; } = 1f;

    /// <summary>The smoothing the last frame had in fact (multisampling asked for but not in this window falls back to the pass).</summary>
    public Antialiasing LastAntialiasing { get; private set; }

    /// <summary>Multisampling is chosen but the window was opened without it (it takes effect at the next start).</summary>
    public static bool MultisamplingWaitsForRestart(GraphicsSettings graphics, bool windowMultisampled) =>
        graphics.Antialiasing == Antialiasing.Msaa && !windowMultisampled;

    public void Draw(SceneRenderer renderer, GameEngine engine, int width, int height, GraphicsSettings graphics)
    {
        Adaptive.Enabled = graphics.AdaptiveScale;
        Adaptive.Ceiling = graphics.RenderScale;
        var scale = Adaptive.Scale;
        var smoothing = MultisamplingWaitsForRestart(graphics, _windowMultisampled) ? Antialiasing.Fxaa : graphics.Antialiasing;
        if (!_smoothingReady && smoothing == Antialiasing.Fxaa)
            smoothing = Antialiasing.Off;
        LastScale = scale;
        LastAntialiasing = smoothing;
        if (scale >= 0.999f && smoothing != Antialiasing.Fxaa)
        {
            renderer.Draw(engine, width, height, graphics.CullDistance, graphics.ParticleDensity, graphics.Shadows);
            return;
        }
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTarget(w, h);
        BeginTextureMode(_target);
        renderer.Draw(engine, w, h, graphics.CullDistance, graphics.ParticleDensity, graphics.Shadows);
        EndTextureMode();

        // The view is opaque: see-through surfaces leave their alpha in the texture, which must not
        // let the window's black through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smoothing == Antialiasing.Fxaa)
        {
            BeginShaderMode(_smoothing);
            SetShaderValue(_smoothing, _locTexelSize, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        }
        // Render textures are upside down to the screen.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (smoothing == Antialiasing.Fxaa)
            EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Counts a frame's work (from its start to the picture handed to the window, waiting excluded).</summary>
    public void AddFrameWork(float seconds) => Adaptive.AddFrame(seconds);

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
            return;
        if (_hasTarget)
            UnloadRenderTexture(_target);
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
        UnloadShader(_smoothing);
    }
}
