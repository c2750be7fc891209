using System.Numerics;
using Ironweb.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// What shows behind the 3D view where nothing is drawn: the sky's own colour overhead, fading into
/// the fog colour down to the horizon so that distant ground melts into it instead of ending at a
/// line, and the fog colour below. Rows are the view's pixels from its top: the sky above
/// <see cref="Top"/>, the fade from there to <see cref="Bottom"/> (the horizon), fog from there down.
/// A camera with a clear colour has that colour everywhere.
/// </summary>
internal readonly record struct Backdrop(RlColor Sky, RlColor Fog, int Top, int Bottom)
{
    /// <summary>Of the fade from the sky to the horizon, the share of the view's height it takes.</summary>
    public const float FadeShare = 0.6f;

    public static Backdrop Plain(RlColor color) => new(color, color, 0, 0);

    /// <summary>The sky for a camera looking along <paramref name="forward"/> (its <paramref name="up"/> and vertical field of view in degrees) in a view <paramref name="height"/> pixels high.</summary>
    public static Backdrop Of(in LightingSettings lighting, Vector3 forward, Vector3 up, float fieldOfView, int height)
    {
        var sky = SceneRenderer.ToColor(lighting.SkyColor);
        var fog = SceneRenderer.ToColor(lighting.FogColor);
        var allFog = new Backdrop(sky, fog, 0, 0);
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            // Straight up or down: all sky or all ground.
            return forward.Y > 0f ? new Backdrop(sky, fog, height, height) : allFog;
        }
        level = Vector3.Normalize(level);
        var ahead = Vector3.Dot(level, forward);
        if (ahead <= 0.01f)
            return allFog;
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var horizon = (height * 0.5f) - (Vector3.Dot(level, up) / ahead / tanHalf * height * 0.5f);
        var bottom = (int)Math.Clamp(horizon, 0f, height);
        if (bottom <= 0)
            return allFog;
        var top = (int)Math.Clamp(horizon - (height * FadeShare), -height, height);
        return new Backdrop(sky, fog, top, bottom);
    }
}
