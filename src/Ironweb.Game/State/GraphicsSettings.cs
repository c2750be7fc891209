using System.Globalization;
using System.Text.Json.Serialization;

namespace Ironweb.Game.State;

/// <summary>The named quality levels; Custom is whatever the player set by hand.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<GraphicsQuality>))]
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
    Custom,
}

/// <summary>How edges of the 3D view are smoothed.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Antialiasing>))]
public enum Antialiasing
{
    Off,
    /// <summary>A cheap pass over the finished picture that softens stair-stepped edges.</summary>
    Fxaa,
    /// <summary>Four samples a pixel for the 3D view, in an off-screen target (a change takes effect at once).</summary>
    Msaa,
}

/// <summary>
/// The picture's cost and looks: edge smoothing, the resolution of the 3D view (the interface is
/// always drawn at the window's own), particle density, how far the world is drawn, blob shadows,
/// and whether the resolution may drop by itself when frames run late.
/// </summary>
public sealed class GraphicsSettings
{
    public const float MinRenderScale = 0.5f;
    public const float MaxRenderScale = 1f;
    public const float RenderScaleStep = 0.05f;
    public const float MinParticleDensity = 0.25f;
    public const float MaxParticleDensity = 1f;

    /// <summary>Draw distances the settings offer, in metres; the last draws as far as the camera sees.</summary>
    public static readonly float[] DrawDistances = [100f, 160f, 250f, 400f, FullDrawDistance];

    public const float FullDrawDistance = 1000f;

    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Medium;

    public Antialiasing Antialiasing { get; set; } = Antialiasing.Fxaa;

    /// <summary>The 3D view's resolution as a share of the window's (0.5 to 1).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The share of particles drawn (0.25 to 1).</summary>
    public float ParticleDensity { get; set; } = 0.75f;

    /// <summary>Metres; <see cref="FullDrawDistance"/> means as far as the camera reaches.</summary>
    public float DrawDistance { get; set; } = 250f;

    public bool Shadows { get; set; } = true;

    /// <summary>Lower the 3D view's resolution for a while when frames run over their budget.</summary>
    public bool AdaptiveScale { get; set; } = true;

    /// <summary>The settings of a named level (Custom gives Medium's, to be changed from there).</summary>
    public static GraphicsSettings Preset(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => new GraphicsSettings
        {
            Quality = quality, Antialiasing = Antialiasing.Off, RenderScale = 0.75f, ParticleDensity = 0.5f,
            DrawDistance = 160f, Shadows = false, AdaptiveScale = true,
        },
        GraphicsQuality.High => new GraphicsSettings
        {
            Quality = quality, Antialiasing = Antialiasing.Msaa, RenderScale = 1f, ParticleDensity = 1f,
            DrawDistance = FullDrawDistance, Shadows = true, AdaptiveScale = true,
        },
        _ => new GraphicsSettings { Quality = quality },
    };

    /// <summary>The draw distance as a culling limit: infinite for "full".</summary>
    [JsonIgnore]
    public float CullDistance => DrawDistance >= FullDrawDistance ? float.PositiveInfinity : DrawDistance;

    public GraphicsSettings Copy() => (GraphicsSettings)MemberwiseClone();

    /// <summary>Brings stored or hand-set values into range.</summary>
    public void Clamp()
    {
        RenderScale = Snap(RenderScale, MinRenderScale, MaxRenderScale, 1f);
        ParticleDensity = Snap(ParticleDensity, MinParticleDensity, MaxParticleDensity, MaxParticleDensity);
        DrawDistance = float.IsFinite(DrawDistance) ? Math.Clamp(DrawDistance, DrawDistances[0], FullDrawDistance) : FullDrawDistance;
        if (!Enum.IsDefined(Quality))
            Quality = GraphicsQuality.Custom;
        if (!Enum.IsDefined(Antialiasing))
            Antialiasing = Antialiasing.Off;
    }

    private static float Snap(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? MathF.Round(Math.Clamp(value, min, max) / RenderScaleStep) * RenderScaleStep : fallback;

    /// <summary>True when every value matches the named level's.</summary>
    public bool MatchesPreset(GraphicsQuality quality)
    {
        var preset = Preset(quality);
        return Antialiasing == preset.Antialiasing && MathF.Abs(RenderScale - preset.RenderScale) < 0.001f &&
            MathF.Abs(ParticleDensity - preset.ParticleDensity) < 0.001f && DrawDistance == preset.DrawDistance &&
            Shadows == preset.Shadows && AdaptiveScale == preset.AdaptiveScale;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Quality}: antialiasing {Antialiasing}, render scale {RenderScale:0.00}, particles {ParticleDensity:0.00}, draw distance {DrawDistance:0} m, shadows {(Shadows ? "on" : "off")}, adaptive scale {(AdaptiveScale ? "on" : "off")}");
}

/// <summary>
/// Chooses the quality level on the first start from what the machine shows: a software
/// rasteriser (no graphics card doing the work) gets Low at once; otherwise the time the first
/// frames took to draw, against the frame budget, decides.
/// </summary>
public static class GraphicsPresetPicker
{
    /// <summary>Work per frame at most this share of the budget picks High.</summary>
    public const double HighShare = 0.35;

    /// <summary>Work per frame at most this share of the budget picks Medium; more picks Low.</summary>
    public const double MediumShare = 0.7;

    private static readonly string[] SoftwareMarks = ["llvmpipe", "softpipe", "software", "swiftshader", "swrast", "basic render", "gdi generic"];

    /// <summary>Whether the renderer's name says the pictures are drawn by the processor.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var mark in SoftwareMarks)
        {
            if (renderer.Contains(mark, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>The level for a renderer and, when measured, the median work of a frame; with the reason, for the log.</summary>
    public static (GraphicsQuality Quality, string Reason) Pick(string renderer, double? frameWorkMs, double budgetMs)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (IsSoftwareRenderer(renderer))
            return (GraphicsQuality.Low, $"the renderer \"{renderer}\" is a software rasteriser");
        if (frameWorkMs is not { } work || !double.IsFinite(work) || work <= 0 || budgetMs <= 0)
            return (GraphicsQuality.Medium, $"the renderer \"{renderer}\" gave no frame time to judge by");
        var share = work / budgetMs;
        var quality = share <= HighShare ? GraphicsQuality.High : share <= MediumShare ? GraphicsQuality.Medium : GraphicsQuality.Low;
        return (quality, string.Create(CultureInfo.InvariantCulture,
            $"the renderer \"{renderer}\" drew the first frames in {work:0.0} ms of a {budgetMs:0.0} ms budget ({share * 100:0}%)"));
    }
}
