using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>The light of a scene: one directional light, an ambient term, distance fog and the sky.</summary>
public struct LightingSettings
{
    /// <summary>The direction the light travels (from the light towards the scene); need not be normalised.</summary>
    public Vector3 LightDirection;
    public ColorRgba LightColor;
    public ColorRgba AmbientColor;
    public ColorRgba FogColor;

    /// <summary>Distance from the camera where the fog starts.</summary>
    public float FogStart;

    /// <summary>Distance from the camera where the fog hides everything.</summary>
    public float FogEnd;

    /// <summary>The colour behind everything (when the camera sets none).</summary>
    public ColorRgba SkyColor;

    /// <summary>The sun or moon, clouds, haze and stars; empty, the sky is its colours alone.</summary>
    public SkyDetails Sky;

    /// <summary>The detail texture materials take their grain from (<see cref="Material.Detail"/>); null, no surface has any.</summary>
    public SurfaceTexture? Surfaces;

    /// <summary>Daylight from high in front-left, soft blue ambient, light haze far away.</summary>
    public static LightingSettings Default => new()
    {
        LightDirection = new Vector3(0.4f, -1f, 0.6f),
        LightColor = new ColorRgba(1f, 0.96f, 0.88f),
        AmbientColor = new ColorRgba(0.32f, 0.36f, 0.42f),
        FogColor = new ColorRgba(0.62f, 0.72f, 0.82f),
        FogStart = 40f,
        FogEnd = 220f,
        SkyColor = new ColorRgba(0.55f, 0.7f, 0.88f),
    };

    /// <summary>The light direction normalised (straight down when unset).</summary>
    public readonly Vector3 NormalizedDirection =>
        LightDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(LightDirection) : -Vector3.UnitY;
}

/// <summary>Holds the lighting of its scene; the first shown one in the loaded scenes is used.</summary>
public sealed class SceneLighting : Component
{
    /// <summary>The values; set fields directly (<c>lighting.Settings.FogEnd = 90f</c>).</summary>
    public LightingSettings Settings = LightingSettings.Default;
}
