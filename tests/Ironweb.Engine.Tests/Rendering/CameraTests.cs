/*
 * Checks how the main camera is chosen and how a camera converts between world, view and screen
 * space. AddCamera puts cameras into whichever engine is current, so a test calls GameEngine.Reset
 * first and then passes the returned engine to Camera.FindMain. The choice tests change one
 * condition at a time and ask again, while the matrix and screen tests compare points with
 * hand-worked positions within a small tolerance.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera AddCamera(string name, int priority) =>
        GameEngine.Current.CreateObject(name).AddComponent(new Camera { Priority = priority });

    [Fact]
    public void The_main_camera_is_the_shown_switched_on_one_with_the_highest_priority()
    {
        var engine = GameEngine.Reset();
        Assert.Null(Camera.FindMain(engine));

        var player = AddCamera("Player", 0);
        Assert.Same(player, Camera.FindMain(engine));

        var cinematic = AddCamera("Cinematic", 10);
        Assert.Same(cinematic, Camera.FindMain(engine));

        // Hiding the object and switching off the component are tried separately, because either
        // alone must take the camera out of the running and undoing it must bring it back.
        cinematic.Object.SetShown(false);
        Assert.Same(player, Camera.FindMain(engine));

        cinematic.Object.SetShown(true);
        cinematic.Enabled = false;
        Assert.Same(player, Camera.FindMain(engine));

        cinematic.Enabled = true;
        Assert.Same(cinematic, Camera.FindMain(engine));

        cinematic.Object.Destroy();
        engine.Tick(0.01f);
        Assert.Same(player, Camera.FindMain(engine));
    }

    [Fact]
    public void Among_equal_priorities_the_camera_shown_last_wins()
    {
        var engine = GameEngine.Reset();
        var first = AddCamera("First", 1);
        var second = AddCamera("Second", 1);
        Assert.Same(second, Camera.FindMain(engine));

        // Hiding and showing again makes the older camera the one shown last, so the tie goes by
        // time of showing and not by creation order.
        first.Object.SetShown(false);
        first.Object.SetShown(true);
        Assert.Same(first, Camera.FindMain(engine));
    }

    [Fact]
    public void Cameras_of_an_engine_that_was_reset_are_gone()
    {
        GameEngine.Reset();
        AddCamera("Old", 5);
        var engine = GameEngine.Reset();
        Assert.Null(Camera.FindMain(engine));
        var fresh = AddCamera("Fresh", 0);
        Assert.Same(fresh, Camera.FindMain(engine));
    }

    [Fact]
    public void World_to_view_puts_what_the_camera_looks_at_straight_ahead_on_plus_z()
    {
        GameEngine.Reset();
        var camera = AddCamera("Camera", 0);
        camera.Transform.Position = new Vector3(5f, 2f, -3f);
        // The target is (15, 2, 7), which is (10, 0, 10) from the camera, so the camera is both
        // moved and turned 45 degrees and an identity matrix could not pass.
        camera.Transform.LookAt(new Vector3(5f, 2f, 7f) + new Vector3(10f, 0f, 0f));

        var ahead = Vector3.Transform(camera.Transform.Position + (camera.Transform.Forward * 4f), camera.WorldToView);
        var right = Vector3.Transform(camera.Transform.Position + camera.Transform.Right, camera.WorldToView);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 4f), ahead) < 1e-4f, ahead.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, right) < 1e-4f, right.ToString());
    }

    [Fact]
    public void The_screen_centre_is_straight_ahead_and_the_right_edge_is_to_the_right()
    {
        GameEngine.Reset();
        var camera = AddCamera("Camera", 0);
        // With 90 degrees from top to bottom, half the height at depth 10 is 10 * tan(45°) = 10.
        // The screen is twice as wide as high, so half the width is 20. Pixel y counts downwards,
        // so y = 0 lands at world +10.
        camera.FieldOfView = 90f;
        var screen = new Vector2(200f, 100f);

        var centre = camera.ScreenToWorld(new Vector2(100f, 50f), screen, 10f);
        var rightEdge = camera.ScreenToWorld(new Vector2(200f, 50f), screen, 10f);
        var top = camera.ScreenToWorld(new Vector2(100f, 0f), screen, 10f);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 10f), centre) < 1e-3f, centre.ToString());
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 10f), rightEdge) < 1e-3f, rightEdge.ToString());
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, 10f), top) < 1e-3f, top.ToString());
    }
}
