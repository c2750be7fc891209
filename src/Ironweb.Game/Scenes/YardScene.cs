/*
 * Builds a small walkable yard and the logic to try it out. Build lays out ground, crates, pad,
 * robot, player and a three second camera flight, and gives the robot's NavAgent to YardControls
 * on the player. From then on YardControls reads the input each frame, turns a click into a ground
 * point for the agent and drops boxes, while LightPad answers trigger events by swapping its
 * plate's material. Navigation depends on the walkable rectangle and on which colliders block it.
 */
using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Timeline;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>
/// A demonstration of the engine's world, opened with <c>--scene Yard</c>: a short camera flight,
/// then a first-person walk in a yard with obstacles. A click sends the little robot to the point
/// under the crosshair (it walks around the crates), a pad lights up while someone stands on it,
/// and B drops a box that falls and tumbles.
/// </summary>
public static class YardScene
{
    public const string Name = "Yard";

    private static readonly Material Crate = Material.Patterned(new ColorRgba(0.55f, 0.4f, 0.24f), SurfacePattern.Panels, new ColorRgba(0.33f, 0.23f, 0.13f), 1.2f, "YardCrate");
    private static readonly Material PadOff = Material.Solid(new ColorRgba(0.25f, 0.3f, 0.35f), "PadOff");
    private static readonly Material PadOn = Material.Glowing(new ColorRgba(0.3f, 0.9f, 0.5f), new ColorRgba(0.2f, 1f, 0.4f), 1.2f, "PadOn");
    private static readonly Material Robot = Material.Glowing(new ColorRgba(0.9f, 0.5f, 0.2f), new ColorRgba(1f, 0.5f, 0.1f), 0.6f, "Robot");

    public static void Build(Scene scene)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = LightingSettings.Default;
        Scenery.Ground(scene.CreateObject("Ground"), new ColorRgba(0.42f, 0.46f, 0.32f), 80f);
        Scenery.Hills(scene.CreateObject("Hills"), new ColorRgba(0.34f, 0.38f, 0.32f), 140f);

        var surface = scene.CreateObject("WalkableGround").AddComponent<NavSurface>();
        surface.AddWalkableRect(new Vector2(-30f, -30f), new Vector2(30f, 30f));
        Vector3[] crates = [new(-6f, 0f, 6f), new(0f, 0f, 8f), new(6f, 0f, 5f), new(3f, 0f, -4f), new(-4f, 0f, -6f)];
        // Mesh and collider share size and centre, so what is seen is what is bumped into; a
        // centre at y = 1 with height 2 stands the crate on the ground. BlocksNavigation is not
        // turned off here, unlike on the pad, the robot and the dropped boxes.
        for (var i = 0; i < crates.Length; i++)
        {
            var crate = scene.CreateObject($"Crate{i}");
            crate.Transform.Position = crates[i];
            MeshRenderer.AddPart(crate, "Box", MeshShape.Box, Crate, new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 2f));
            crate.AddComponent(new BoxCollider(new Vector3(3f, 2f, 2f), new Vector3(0f, 1f, 0f)));
        }

        var pad = scene.CreateObject("LightPad");
        pad.Transform.Position = new Vector3(-8f, 0f, -1f);
        var look = MeshRenderer.AddPart(pad, "Plate", MeshShape.Box, PadOff, new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.1f, 3f));
        // The trigger is 2 high though the plate is only 0.1, so it reaches around a body standing
        // there. It neither stops movement nor closes the spot to the robot.
        pad.AddComponent(new BoxCollider(new Vector3(3f, 2f, 3f), new Vector3(0f, 1f, 0f)) { IsTrigger = true, BlocksNavigation = false });
        pad.AddComponent(new LightPad { Plate = look });

        var robot = scene.CreateObject("Robot");
        robot.Transform.Position = new Vector3(8f, 0f, -8f);
        MeshRenderer.AddPart(robot, "Body", MeshShape.Sphere, Robot, new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        // The radius is half the 0.9 wide body. The robot's own collider must not count as an
        // obstacle on its path.
        robot.AddComponent(new SphereCollider(0.45f, new Vector3(0f, 0.6f, 0f)) { BlocksNavigation = false });
        var agent = robot.AddComponent(new NavAgent { Speed = 4f, Acceleration = 10f, AngularSpeed = 360f, StoppingDistance = 0.3f });

        var player = PlayerRig.Build(scene, "Player", new Vector3(0f, 0f, -14f));
        // The rig must have a child at ViewPath; without one, this line fails on null.
        var view = player.Transform.ChildAt(PlayerRig.ViewPath)!.Object;
        view.AddComponent(new Camera { FieldOfView = 70f });
        player.AddComponent(new YardControls { Robot = agent });

        var flight = scene.CreateObject("Flight");
        var flightCamera = flight.AddChild("FlightCamera");
        // The high priority puts this camera ahead of the player's while it is active.
        flightCamera.AddComponent(new Camera { FieldOfView = 55f, Priority = 100 });
        var timeline = new TimelineAsset(3f, "YardFlight");
        // The last key sits 1.6 above the player's start at (0, 0, -14), so the cut to the
        // player's view is small. Move the start and this key together.
        timeline.AddCameraTrack(flightCamera)
            .AddKey(0f, new Vector3(20f, 14f, -24f), MathEx.LookRotation(new Vector3(-20f, -13f, 26f), Vector3.UnitY))
            .AddKey(3f, new Vector3(0f, 1.6f, -14f), Quaternion.Identity);
        // Switches the flight camera off after the last key. The director is on the parent, so
        // hiding the camera does not hide the director with it.
        timeline.AddActivationTrack(flightCamera).AddRange(0f, 3f);
        flight.AddComponent(new TimelineDirector { Asset = timeline, PlayOnShown = true });

        var help = Ui.Text(scene, "YardHelp", "Click: send the robot  ·  B: drop a box  ·  step on the pad", Anchor.Bottom, new Vector2(0, -24), new Vector2(900, 30), 20f, TextAlign.Center, UiTheme.TextMain);
        help.Shadow = true;
        Ui.Image(scene, "Crosshair", Anchor.Center, Vector2.Zero, new Vector2(30, 30), IconKind.Crosshair, ColorRgba.White.WithAlpha(0.85f)).BlocksPointer = false;
    }

    /// <summary>Lights its plate while something stands in it.</summary>
    private sealed class LightPad : Component
    {
        public MeshRenderer Plate = null!;
        /// <summary>
        /// Counts the colliders inside, so the pad stays lit until the last one leaves: two enter
        /// (2), one leaves (1, still lit), the other leaves (0, dark).
        /// </summary>
        private int _inside;

        protected override void OnTriggerEnter(Collider other)
        {
            _inside++;
            Plate.Material = PadOn;
            Log.Info("yard: pad lit");
        }

        protected override void OnTriggerLeave(Collider other)
        {
            // Stops at zero, because a count of -1 would be raised to just 0 by the next visitor
            // and miss the test for 0 when it left.
            _inside = Math.Max(0, _inside - 1);
            if (_inside == 0)
                Plate.Material = PadOff;
        }
    }

    /// <summary>The yard's own keys: the click that sends the robot, and B for a falling box.</summary>
    private sealed class YardControls : Component
    {
        public NavAgent Robot = null!;

        protected override void OnFrame()
        {
            Input.WantsCursorCaptured = true;
            // Looked up every frame, since the main camera changes when the flight ends.
            var camera = Camera.FindMain(Engine);
            if (camera is null)
                return;
            if (Input.GetMouseButtonDown(MouseButton.Left) && GroundUnder(camera.Transform.Position, camera.Transform.Forward) is { } point)
            {
                Robot.SetDestination(point);
                Log.Info("yard: robot sent");
            }
            if (Input.GetKeyDown(Key.B))
                DropBox(Object.Scene, camera.Transform.Position + (camera.Transform.Forward * 4f) + new Vector3(0f, 4f, 0f));
        }

        /// <summary>
        /// Finds where the view ray meets the plane y = 0, by arithmetic and not by a physics
        /// query, so crates in the way are ignored. From a height of 1.6 with direction.Y = -0.1
        /// the distance is 16.
        /// </summary>
        private static Vector3? GroundUnder(Vector3 from, Vector3 direction)
        {
            // A level or rising ray has no ground ahead, and this also keeps the division below
            // away from zero.
            if (direction.Y > -0.01f)
                return null;
            var distance = -from.Y / direction.Y;
            // Near the horizon the distance grows quickly: 1.6 / 0.02 = 80 is past the limit, so
            // the click does nothing.
            return distance < 60f ? from + (direction * distance) : null;
        }

        private static void DropBox(Scene scene, Vector3 at)
        {
            var box = scene.CreateObject("FallingBox");
            box.Transform.Position = at;
            // The tilt makes the box land on a corner or edge and tumble.
            box.Transform.Rotation = MathEx.Euler(20f, 35f, 10f);
            MeshRenderer.AddPart(box, "Box", MeshShape.Box, Crate, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
            box.AddComponent(new BoxCollider(new Vector3(0.8f, 0.8f, 0.8f)) { BlocksNavigation = false });
            box.AddComponent(new PhysicsBody { Mass = 2f });
            // Removes the box after a delay, so repeated presses do not fill the yard for good.
            box.Destroy(20f);
        }
    }
}
