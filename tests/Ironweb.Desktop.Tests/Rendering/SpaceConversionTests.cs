using System.Numerics;
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Raylib_cs;
using EngineCamera = Ironweb.Engine.Rendering.Camera;

namespace Ironweb.Desktop.Tests.Rendering;

/// <summary>
/// The engine's space goes into raylib's mirrored in Z. Checked through raylib's own matrix
/// functions: what is to the engine camera's right must land right of the screen's centre, and the
/// faces turned to the camera must wind the way the 3D pass keeps (it culls the other way round).
/// </summary>
public class SpaceConversionTests
{
    private static EngineCamera CameraAt(Vector3 position, float yawDegrees)
    {
        var engine = GameEngine.Reset();
        var camera = engine.CreateObject("Camera").AddComponent<EngineCamera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = MathEx.Euler(0f, yawDegrees, 0f);
        return camera;
    }

    /// <summary>A world point in raylib's view space (raylib looks down -Z; +X is right, +Y up).</summary>
    private static Vector3 ToView(EngineCamera camera, Vector3 engineWorld, Matrix4x4? engineModel = null)
    {
        var view = SceneRenderer.ToRaylibCamera(camera);
        var lookAt = Raymath.MatrixLookAt(view.Position, view.Target, view.Up);
        var model = SceneRenderer.ToRaylibModel(engineModel ?? Matrix4x4.Identity);
        return Raymath.Vector3Transform(Raymath.Vector3Transform(engineWorld, model), lookAt);
    }

    private static Vector2 ToScreen(Vector3 view) => new(view.X / -view.Z, view.Y / -view.Z);

    public static TheoryData<float, Vector3, Vector3> Sides => new()
    {
        // yaw, a point ahead and to the camera's right, one ahead and to its left
        { 0f, new Vector3(1f, 0f, 5f), new Vector3(-1f, 0f, 5f) },
        { 90f, new Vector3(5f, 0f, -1f), new Vector3(5f, 0f, 1f) },
        { 180f, new Vector3(-1f, 0f, -5f), new Vector3(1f, 0f, -5f) },
        { -45f, new Vector3(-2f, 0f, 5f), new Vector3(-5f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void What_is_to_the_cameras_right_shows_right_of_centre_and_ahead_is_in_front(float yaw, Vector3 right, Vector3 left)
    {
        var camera = CameraAt(Vector3.Zero, yaw);

        var r = ToView(camera, right);
        var l = ToView(camera, left);

        Assert.True(r.Z < 0f && l.Z < 0f, $"both points should be in front: {r}, {l}");
        Assert.True(r.X > 0.1f, $"the right point shows at {r}");
        Assert.True(l.X < -0.1f, $"the left point shows at {l}");
    }

    [Fact]
    public void Up_stays_up()
    {
        var camera = CameraAt(new Vector3(0f, 1f, 0f), 30f);
        var above = ToView(camera, camera.Transform.Position + (camera.Transform.Forward * 5f) + Vector3.UnitY);
        Assert.True(above.Y > 0.5f, above.ToString());
    }

    [Fact]
    public void A_face_turned_to_the_camera_winds_clockwise_on_screen_so_culling_front_faces_keeps_it()
    {
        var camera = CameraAt(Vector3.Zero, 0f);
        // A box at (3, 0, 5) shows the camera its -X face; in the mesh it winds counter-clockwise seen from outside.
        var model = Matrix4x4.CreateTranslation(3f, 0f, 5f);
        Vector3[] face = [new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)];
        // The same face seen from behind: the +X face, which the camera cannot see.
        Vector3[] back = [new(0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f)];

        Assert.True(SignedArea(camera, face, model) < 0f, "the visible face would be culled");
        Assert.True(SignedArea(camera, back, model) > 0f, "the hidden face would be drawn");
    }

    private static float SignedArea(EngineCamera camera, Vector3[] triangle, Matrix4x4 model)
    {
        // Mesh-local corners go through the model matrix inside ToView.
        var a = ToScreen(ToView(camera, triangle[0], model));
        var b = ToScreen(ToView(camera, triangle[1], model));
        var c = ToScreen(ToView(camera, triangle[2], model));
        return ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
    }
}
