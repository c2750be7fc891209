using System.Numerics;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Ironweb.Engine.Rendering.Camera;

namespace Ironweb.Desktop.Tests.Rendering;

/// <summary>
/// The sky behind the 3D view fades into the fog down to the horizon. Checked against raylib's own
/// projection of a far point on the horizon: the fade must end on the row that point lands on.
/// </summary>
public class BackdropTests
{
    private const int Height = 720;
    private const float FieldOfView = 60f;

    private static readonly LightingSettings Lighting = LightingSettings.Default with
    {
        SkyColor = new ColorRgba(0.2f, 0.4f, 0.9f),
        FogColor = new ColorRgba(0.8f, 0.8f, 0.7f),
    };

    private static EngineCamera CameraLooking(float pitchDegrees, float yawDegrees)
    {
        var engine = GameEngine.Reset();
        var camera = engine.CreateObject("Camera").AddComponent<EngineCamera>();
        camera.Transform.Position = new Vector3(3f, 1.7f, -2f);
        camera.Transform.Rotation = MathEx.Euler(pitchDegrees, yawDegrees, 0f);
        camera.FieldOfView = FieldOfView;
        return camera;
    }

    private static Backdrop Of(EngineCamera camera) =>
        Backdrop.Of(Lighting, Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation), Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation), camera.FieldOfView, Height);

    /// <summary>The row (from the top) a far point straight ahead on the horizon lands on, through raylib's view and projection.</summary>
    private static float HorizonRow(EngineCamera camera)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var level = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var point = SceneRenderer.Mirror(camera.Transform.Position + (level * 5000f));
        var view = SceneRenderer.ToRaylibCamera(camera);
        var lookAt = Raymath.MatrixLookAt(view.Position, view.Target, view.Up);
        // raylib's view space looks down -Z with +Y up; a perspective of the given vertical field of view.
        var seen = Raymath.Vector3Transform(point, lookAt);
        var ndcY = seen.Y / -seen.Z / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (1f - ndcY) * 0.5f * Height;
    }

    [Fact]
    public void The_fade_ends_on_the_horizon_s_row_and_spans_its_share_of_the_view_above_it()
    {
        var random = new Random(11);
        for (var i = 0; i < 400; i++)
        {
            // Pitches where the horizon is on the screen: within half the field of view of level.
            var pitch = ((float)random.NextDouble() * 56f) - 28f;
            var yaw = (float)random.NextDouble() * 360f;
            var camera = CameraLooking(pitch, yaw);
            var backdrop = Of(camera);
            var row = HorizonRow(camera);
            Assert.InRange(row, 0f, Height);
            Assert.InRange(backdrop.Bottom, row - 1f, row + 1f);
            Assert.InRange(backdrop.Bottom - backdrop.Top, (Height * Backdrop.FadeShare) - 1.5f, (Height * Backdrop.FadeShare) + 1.5f);
            Assert.Equal(SceneRenderer.ToColor(Lighting.SkyColor), backdrop.Sky);
            Assert.Equal(SceneRenderer.ToColor(Lighting.FogColor), backdrop.Fog);
        }
    }

    public static TheoryData<string, float, bool> WholeViews => new()
    {
        // what, pitch (positive looks down), whether all of the view is sky (else all fog)
        { "straight up", -90f, true },
        { "straight down", 90f, false },
        { "down far enough for the horizon to be above the top", 40f, false },
    };

    [Theory]
    [MemberData(nameof(WholeViews))]
    public void A_view_without_the_horizon_in_it_is_all_sky_or_all_fog(string what, float pitch, bool allSky)
    {
        var backdrop = Of(CameraLooking(pitch, 30f));
        // Every row is above the fade's top when all is sky, below its bottom when all is fog.
        if (allSky)
            Assert.True(backdrop.Top >= Height && backdrop.Bottom >= Height, $"{what}: {backdrop}");
        else
            Assert.True(backdrop.Bottom <= 0, $"{what}: {backdrop}");
    }
}
