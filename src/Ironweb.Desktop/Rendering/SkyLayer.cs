using System.Numerics;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Ironweb.Engine.Rendering.Camera;

namespace Ironweb.Desktop.Rendering;

/// <summary>
/// The sky's sun or moon, clouds, horizon haze and stars, drawn over the backdrop and under
/// everything else: flat cards on a sphere round the camera, written without depth so any mesh
/// covers them. Where each one goes is worked out when the sky changes, from its seed; a frame
/// only turns them with the view. Cheap enough for the lowest quality: a few dozen cards, most of
/// them small, and the stars a pixel or two each.
/// </summary>
internal sealed class SkyLayer : IDisposable
{
    /// <summary>How far out the cards are put (inside any camera's far plane, past its near one).</summary>
    private const float Radius = 60f;

    private readonly Texture2D _disc;
    private readonly Texture2D _glow;
    private readonly Texture2D _puff;
    private readonly List<Card> _stars = [];
    private readonly List<Card> _clouds = [];
    private SkyDetails _laidOut;
    private bool _hasLayout;

    private readonly record struct Card(Vector3 Direction, float Width, float Height, Color Color);

    public SkyLayer()
    {
        _disc = Made(64, 64, static (u, v) =>
        {
            var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = 1f - Smooth(0.86f, 1f, r);
            return (1f, a);
        });
        _glow = Made(64, 64, static (u, v) =>
        {
            var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
            var a = MathF.Max(0f, 1f - r);
            return (1f, a * a * a);
        });
        _puff = Made(128, 64, static (u, v) =>
        {
            // A soft lens of cloud, frayed by noise, thicker and lighter at its top.
            var dx = (u - 0.5f) * 2f;
            var dy = (v - 0.55f) * 2.2f;
            var body = 1f - Smooth(0.35f, 1f, MathF.Sqrt((dx * dx) + (dy * dy)));
            var fray = (0.55f * Noise(u * 6f, v * 3f, 3)) + (0.3f * Noise(u * 13f, v * 7f, 5)) + (0.15f * Noise(u * 27f, v * 14f, 9));
            var a = Smooth(0.25f, 0.75f, (body * 1.1f) + ((fray - 0.5f) * 0.9f));
            return (0.82f + (0.18f * (1f - v)), a);
        });
    }

    /// <summary>The light the sun or moon lays over the haze of the ground below it, for the lighting shader (black for none).</summary>
    public static Vector3 GroundGlow(in LightingSettings lighting)
    {
        var sky = lighting.Sky;
        return sky.Body == SkyBody.None ? Vector3.Zero : sky.Glow.ToVector3() * sky.Glow.A * 0.4f;
    }

    /// <summary>Draws the sky's cards; call inside the 3D pass, before the meshes, with over-blending on.</summary>
    public void Draw(in LightingSettings lighting, EngineCamera camera, Vector3 forward, Vector3 up, Vector3 right)
    {
        var sky = lighting.Sky;
        if (sky.IsEmpty)
            return;
        if (!_hasLayout || sky != _laidOut)
            LayOut(sky, lighting.NormalizedDirection);
        var radius = MathF.Min(Radius, MathF.Max(camera.Near * 4f, camera.Far * 0.5f));
        var centre = camera.Transform.Position;
        var toLight = -lighting.NormalizedDirection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        if (_stars.Count > 0)
            Cards(_stars, Rlgl.GetTextureIdDefault(), centre, radius);
        if (sky.Body != SkyBody.None && sky.Glow.A > 0f)
        {
            Additive();
            var glowColor = SceneRenderer.ToColor(sky.Glow with { A = 1f }) with { A = SceneRenderer.ToColor(sky.Glow).A };
            One(_glow.Id, centre, radius, toLight, sky.BodySize * 3.5f, sky.BodySize * 3.5f, glowColor);
            Over();
        }
        if (sky.Body != SkyBody.None)
            One(_disc.Id, centre, radius, toLight, sky.BodySize, sky.BodySize, SceneRenderer.ToColor(sky.BodyColor));
        if (_clouds.Count > 0)
            Cards(_clouds, _puff.Id, centre, radius);
        if (sky.Haze.A > 0f)
            HazeBand(centre, radius, SceneRenderer.ToColor(sky.Haze));

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private void LayOut(in SkyDetails sky, Vector3 lightDirection)
    {
        _laidOut = sky;
        _hasLayout = true;
        _stars.Clear();
        _clouds.Clear();
        var random = new Random(sky.Seed);
        var stars = (int)(Math.Clamp(sky.Stars, 0f, 1f) * 420f);
        for (var i = 0; i < stars; i++)
        {
            var elevation = 4f + (86f * MathF.Sqrt((float)random.NextDouble()));
            var d = Direction((float)random.NextDouble() * 360f, elevation);
            var size = 0.12f + (0.22f * (float)Math.Pow(random.NextDouble(), 3));
            var shine = (byte)(150 + random.Next(105));
            _stars.Add(new Card(d, size, size, new Color(shine, shine, (byte)Math.Min(255, shine + 15), (byte)255)));
        }
        var toLight = -lightDirection;
        var cover = Math.Clamp(sky.CloudCover, 0f, 1f);
        var (count, minWidth, maxWidth, aspect, lowest, highest) = sky.Clouds switch
        {
            CloudForm.Puffs => ((int)(3 + (cover * 8)), 8f, 18f, 0.4f, 3f, 30f),
            CloudForm.Streaks => ((int)(3 + (cover * 6)), 25f, 50f, 0.07f, 4f, 36f),
            CloudForm.Overcast => ((int)(4 + (cover * 5)), 35f, 60f, 0.25f, 6f, 45f),
            _ => (0, 0f, 0f, 0f, 0f, 0f),
        };
        for (var i = 0; i < count; i++)
        {
            // More of them low down, where the sky is seen through more air.
            var elevation = lowest + ((highest - lowest) * (float)Math.Pow(random.NextDouble(), 1.7));
            var d = Direction((float)random.NextDouble() * 360f, elevation);
            var width = minWidth + ((maxWidth - minWidth) * (float)random.NextDouble());
            // Lit from the sun's side: the clouds near it take its colour.
            var near = MathF.Max(0f, Vector3.Dot(d, toLight));
            var tone = ColorRgba.Lerp(sky.CloudColor, sky.BodyColor with { A = sky.CloudColor.A }, sky.Body switch { SkyBody.Sun => near * near * 0.45f, SkyBody.Moon => near * near * 0.2f, _ => 0f });
            var fade = sky.Clouds == CloudForm.Overcast ? 0.55f : 0.75f + (0.25f * (float)random.NextDouble());
            _clouds.Add(new Card(d, width, width * aspect, SceneRenderer.ToColor(tone with { A = tone.A * fade })));
        }
    }

    private static Vector3 Direction(float azimuthDegrees, float elevationDegrees)
    {
        var a = azimuthDegrees * MathF.PI / 180f;
        var e = elevationDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e));
    }

    private static void Cards(List<Card> cards, uint texture, Vector3 centre, float radius)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var card in cards)
            Quad(centre, radius, card.Direction, card.Width, card.Height, card.Color);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void One(uint texture, Vector3 centre, float radius, Vector3 direction, float width, float height, Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Quad(centre, radius, direction, width, height, color);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A card facing the camera's centre at <paramref name="direction"/>, <paramref name="width"/> by <paramref name="height"/> degrees, its top towards the zenith.</summary>
    private static void Quad(Vector3 centre, float radius, Vector3 direction, float width, float height, Color color)
    {
        var d = Vector3.Normalize(direction);
        var side = Vector3.Cross(Vector3.UnitY, d);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var top = Vector3.Cross(d, side);
        var at = centre + (d * radius);
        var halfW = MathF.Tan(width * MathF.PI / 360f) * radius;
        var halfH = MathF.Tan(height * MathF.PI / 360f) * radius;
        var r = side * halfW;
        var u = top * halfH;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(at - r - u, 0f, 1f);
        Corner(at + r - u, 1f, 1f);
        Corner(at + r + u, 1f, 0f);
        Corner(at - r + u, 0f, 0f);
    }

    /// <summary>A ring of haze from just under the horizon to a few degrees above it, thickest at the bottom.</summary>
    private static void HazeBand(Vector3 centre, float radius, Color color)
    {
        const int segments = 16;
        const float below = -1f * MathF.PI / 180f;
        const float above = 4f * MathF.PI / 180f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 At(float a, float e) => centre + (new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e)) * radius);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(At(a0, below), 0f, 1f);
            Corner(At(a1, below), 1f, 1f);
            Rlgl.Color4ub(color.R, color.G, color.B, 0);
            Corner(At(a1, above), 1f, 0f);
            Corner(At(a0, above), 0f, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        var p = SceneRenderer.Mirror(at);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Added light: leaves the alpha as it is, so a backdrop laid in later still shows through.</summary>
    private static void Additive()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Back to the 3D pass's own blending: colour over, coverage added to the alpha.</summary>
    private static void Over()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static unsafe Texture2D Made(int width, int height, Func<float, float, (float Light, float Alpha)> pixel)
    {
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (light, alpha) = pixel((x + 0.5f) / width, (y + 0.5f) / height);
                var i = ((y * width) + x) * 4;
                var l = ColorRgba.ToByte(light);
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (l, l, l, ColorRgba.ToByte(alpha));
            }
        }
        Texture2D texture;
        fixed (byte* data = bytes)
            texture = LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Noise(float x, float y, int seed)
    {
        var xi = MathF.Floor(x);
        var yi = MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        float H(float a, float b)
        {
            var h = ((int)a * 374761393) + ((int)b * 668265263) + (seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        var p = H(xi, yi);
        var q = H(xi + 1f, yi);
        var r = H(xi, yi + 1f);
        var s = H(xi + 1f, yi + 1f);
        return p + ((q - p) * fx) + ((r - p) * fy) + ((p - q - r + s) * fx * fy);
    }

    public void Dispose()
    {
        UnloadTexture(_disc);
        UnloadTexture(_glow);
        UnloadTexture(_puff);
    }
}
