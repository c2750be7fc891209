using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Interface;
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// A still-life of the game's look, opened with <c>--scene Showcase</c>: a little locomotive on a
/// track, a water tower, rocks, trees and far hills in the haze, a glittering pickup and a gun post
/// that keeps firing. Artists and the renderer's tests judge lighting, fog and particles by it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    private static readonly Material Ground = Material.Patterned(new ColorRgba(0.46f, 0.52f, 0.3f), SurfacePattern.Checks, new ColorRgba(0.43f, 0.49f, 0.28f), 0.25f, "Ground");
    private static readonly Material Steel = Material.Solid(new ColorRgba(0.2f, 0.21f, 0.23f), "Steel");
    private static readonly Material Rail = Material.Solid(new ColorRgba(0.55f, 0.53f, 0.5f), "Rail");
    private static readonly Material Sleeper = Material.Solid(new ColorRgba(0.36f, 0.25f, 0.16f), "Sleeper");
    private static readonly Material Boiler = Material.Patterned(new ColorRgba(0.12f, 0.36f, 0.22f), SurfacePattern.Stripes, new ColorRgba(0.8f, 0.65f, 0.25f), 1.6f, "Boiler");
    private static readonly Material Cab = Material.Patterned(new ColorRgba(0.62f, 0.14f, 0.1f), SurfacePattern.Panels, new ColorRgba(0.3f, 0.06f, 0.05f), 1.5f, "Cab");
    private static readonly Material Wheel = Material.Solid(new ColorRgba(0.55f, 0.1f, 0.08f), "Wheel");
    private static readonly Material Brass = Material.Solid(new ColorRgba(0.85f, 0.66f, 0.28f), "Brass");
    private static readonly Material Lamp = Material.Glowing(new ColorRgba(1f, 0.95f, 0.7f), new ColorRgba(1f, 0.9f, 0.55f), 1.2f, "Lamp");
    private static readonly Material Timber = Material.Patterned(new ColorRgba(0.5f, 0.36f, 0.22f), SurfacePattern.Panels, new ColorRgba(0.28f, 0.19f, 0.11f), 1.2f, "Timber");
    private static readonly Material Roof = Material.Solid(new ColorRgba(0.3f, 0.32f, 0.36f), "Roof");
    private static readonly Material Rock = Material.Solid(new ColorRgba(0.47f, 0.45f, 0.43f), "Rock");
    private static readonly Material Leaves = Material.Solid(new ColorRgba(0.16f, 0.38f, 0.18f), "Leaves");
    private static readonly Material Bark = Material.Solid(new ColorRgba(0.32f, 0.22f, 0.14f), "Bark");
    private static readonly Material Hill = Material.Solid(new ColorRgba(0.36f, 0.42f, 0.36f), "Hill");
    private static readonly Material Pickup = Material.Glowing(new ColorRgba(1f, 0.8f, 0.2f), new ColorRgba(1f, 0.7f, 0.1f), 0.7f, "Pickup");

    public static void Build()
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = new LightingSettings
        {
            LightDirection = new Vector3(-0.45f, -0.8f, 0.4f),
            LightColor = new ColorRgba(1f, 0.94f, 0.82f),
            AmbientColor = new ColorRgba(0.36f, 0.4f, 0.48f),
            FogColor = new ColorRgba(0.7f, 0.78f, 0.86f),
            FogStart = 25f,
            FogEnd = 170f,
            SkyColor = new ColorRgba(0.62f, 0.74f, 0.88f),
        };

        var camera = new SceneObject("ShowcaseCamera");
        camera.Transform.Position = new Vector3(-7f, 3.3f, -9.5f);
        camera.Transform.LookAt(new Vector3(0.8f, 1.7f, 3.5f));
        camera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.1f, Far = 400f });

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent(new MeshRenderer { Shape = MeshShape.Plane, Material = Ground });

        BuildTrack(new SceneObject("Track"));
        // Nose towards the camera, so the lamp and the smokebox door face the viewer.
        BuildLocomotive(new SceneObject("Locomotive") { Transform = { Position = new Vector3(0f, 0f, 4f), EulerAngles = new Vector3(0f, 180f, 0f) } });
        BuildWaterTower(new SceneObject("WaterTower") { Transform = { Position = new Vector3(7f, 0f, 10f) } });
        BuildRocks(new SceneObject("Rocks"));
        BuildTrees(new SceneObject("Trees"));
        BuildHills(new SceneObject("Hills"));
        BuildPickup(new SceneObject("Pickup") { Transform = { Position = new Vector3(-2.6f, 1.2f, -2f) } });
        BuildGunPost(new SceneObject("GunPost") { Transform = { Position = new Vector3(-5f, 0f, 4f) } });

        BuildInterface();
    }

    /// <summary>A title, a panel with a fill bar, a cool-down ring, a key-bound button that plays a sound, and a crosshair.</summary>
    private static void BuildInterface()
    {
        var title = Ui.Text(null, "ShowcaseTitle", "IRONWEB  ·  SHOWCASE", Anchor.Top, new Vector2(0, 22), new Vector2(900, 60), 42f, TextAlign.Center, UiTheme.TextMain);
        title.Bold = true;
        title.Shadow = true;

        var panel = UiTheme.Window(Ui.Panel(null, "ShowcasePanel", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(420, 196)));
        var p = panel.Object;
        Ui.Text(p, "Caption", "Lit meshes, particles and every widget kind", Anchor.Top, new Vector2(0, 14), new Vector2(380, 28), 18f, TextAlign.Center, UiTheme.TextDim);
        var bar = Ui.Image(p, "FillBar", Anchor.Top, new Vector2(0, 54), new Vector2(360, 18), IconKind.None, UiTheme.Accent);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;
        bar.CornerRadius = 6f;
        bar.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        var ring = Ui.Image(p, "CoolDown", Anchor.BottomLeft, new Vector2(26, -22), new Vector2(64, 64), IconKind.None, UiTheme.Gold);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        ring.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        Ui.Image(p, "CoinIcon", Anchor.BottomLeft, new Vector2(104, -36), new Vector2(34, 34), IconKind.Coin, UiTheme.Gold);
        var sound = UiTheme.Primary(Ui.Button(p, "PlaySound", "PLAY SOUND", Anchor.BottomRight, new Vector2(-22, -22), new Vector2(250, 60), PlaySound, Key.Space));
        sound.Icon = IconKind.Sound;
        sound.FontSize = 22f;

        var crosshair = Ui.Image(null, "Crosshair", Anchor.Center, Vector2.Zero, new Vector2(32, 32), IconKind.Crosshair, ColorRgba.White.WithAlpha(0.85f));
        crosshair.BlocksPointer = false;
    }

    private static void PlaySound()
    {
        var engine = GameEngine.Current;
        AudioSystem.For(engine).PlayGlobal(SoundLibrary.Get(SoundLibrary.Click));
        engine.Log.Info("showcase: button clicked");
    }

    private static void BuildTrack(SceneObject track)
    {
        for (var z = -20; z <= 60; z += 1)
            MeshRenderer.AddPart(track, $"Sleeper{z}", MeshShape.Box, Sleeper, new Vector3(0f, 0.06f, z), new Vector3(2.4f, 0.12f, 0.35f));
        MeshRenderer.AddPart(track, "RailLeft", MeshShape.Box, Rail, new Vector3(-0.72f, 0.2f, 20f), new Vector3(0.1f, 0.16f, 80f));
        MeshRenderer.AddPart(track, "RailRight", MeshShape.Box, Rail, new Vector3(0.72f, 0.2f, 20f), new Vector3(0.1f, 0.16f, 80f));
    }

    private static void BuildLocomotive(SceneObject loco)
    {
        var along = new Vector3(90f, 0f, 0f);
        var across = new Vector3(0f, 0f, 90f);
        MeshRenderer.AddPart(loco, "Frame", MeshShape.Box, Steel, new Vector3(0f, 0.85f, 0f), new Vector3(2f, 0.35f, 6.2f));
        MeshRenderer.AddPart(loco, "Boiler", MeshShape.Cylinder, Boiler, new Vector3(0f, 1.85f, 0.9f), new Vector3(1.6f, 3.9f, 1.6f), along);
        MeshRenderer.AddPart(loco, "SmokeboxDoor", MeshShape.Cylinder, Steel, new Vector3(0f, 1.85f, 2.9f), new Vector3(1.5f, 0.15f, 1.5f), along);
        MeshRenderer.AddPart(loco, "HeadLamp", MeshShape.Sphere, Lamp, new Vector3(0f, 2.85f, 2.95f), new Vector3(0.38f));
        MeshRenderer.AddPart(loco, "Chimney", MeshShape.Cylinder, Steel, new Vector3(0f, 3f, 2.2f), new Vector3(0.45f, 0.9f, 0.45f));
        MeshRenderer.AddPart(loco, "ChimneyTop", MeshShape.Cone, Steel, new Vector3(0f, 3.65f, 2.2f), new Vector3(0.8f, 0.5f, 0.8f), new Vector3(180f, 0f, 0f));
        MeshRenderer.AddPart(loco, "SteamDome", MeshShape.Sphere, Brass, new Vector3(0f, 2.65f, 0.8f), new Vector3(0.75f, 0.7f, 0.75f));
        MeshRenderer.AddPart(loco, "Cab", MeshShape.Box, Cab, new Vector3(0f, 2.2f, -2f), new Vector3(2.1f, 2.4f, 1.9f));
        MeshRenderer.AddPart(loco, "CabRoof", MeshShape.Box, Roof, new Vector3(0f, 3.48f, -2f), new Vector3(2.4f, 0.16f, 2.3f));
        MeshRenderer.AddPart(loco, "Buffer", MeshShape.Box, Wheel, new Vector3(0f, 0.75f, 3.2f), new Vector3(2.2f, 0.35f, 0.25f));
        MeshRenderer.AddPart(loco, "Pilot", MeshShape.Box, Steel, new Vector3(0f, 0.45f, 3.45f), new Vector3(1.6f, 0.35f, 0.5f), new Vector3(-30f, 0f, 0f));
        for (var i = 0; i < 3; i++)
        {
            var z = -1.8f + (i * 1.6f);
            foreach (var side in new[] { -1f, 1f })
            {
                MeshRenderer.AddPart(loco, $"Wheel{i}{(side < 0 ? "L" : "R")}", MeshShape.Cylinder, Wheel, new Vector3(side * 1.05f, 0.62f, z), new Vector3(1.15f, 0.16f, 1.15f), across);
                MeshRenderer.AddPart(loco, $"Hub{i}{(side < 0 ? "L" : "R")}", MeshShape.Cylinder, Brass, new Vector3(side * 1.15f, 0.62f, z), new Vector3(0.3f, 0.1f, 0.3f), across);
            }
        }
        MeshRenderer.AddPart(loco, "ConnectingRodL", MeshShape.Box, Brass, new Vector3(-1.2f, 0.72f, -0.2f), new Vector3(0.06f, 0.12f, 3.4f));
        MeshRenderer.AddPart(loco, "ConnectingRodR", MeshShape.Box, Brass, new Vector3(1.2f, 0.72f, -0.2f), new Vector3(0.06f, 0.12f, 3.4f));
    }

    private static void BuildWaterTower(SceneObject tower)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -1.2f : 1.2f;
            var z = i < 2 ? -1.2f : 1.2f;
            MeshRenderer.AddPart(tower, $"Leg{i}", MeshShape.Box, Timber, new Vector3(x, 2.2f, z), new Vector3(0.3f, 4.4f, 0.3f));
        }
        MeshRenderer.AddPart(tower, "BraceX", MeshShape.Box, Timber, new Vector3(0f, 2f, -1.2f), new Vector3(2.6f, 0.18f, 0.18f));
        MeshRenderer.AddPart(tower, "BraceZ", MeshShape.Box, Timber, new Vector3(-1.2f, 2f, 0f), new Vector3(0.18f, 0.18f, 2.6f));
        MeshRenderer.AddPart(tower, "Tank", MeshShape.Cylinder, Timber, new Vector3(0f, 5.6f, 0f), new Vector3(3.4f, 2.4f, 3.4f));
        MeshRenderer.AddPart(tower, "TankBand", MeshShape.Cylinder, Steel, new Vector3(0f, 5.6f, 0f), new Vector3(3.46f, 0.16f, 3.46f));
        MeshRenderer.AddPart(tower, "Roof", MeshShape.Cone, Roof, new Vector3(0f, 7.4f, 0f), new Vector3(3.8f, 1.3f, 3.8f));
        MeshRenderer.AddPart(tower, "Spout", MeshShape.Cylinder, Steel, new Vector3(-2f, 4.8f, 0f), new Vector3(0.28f, 1.6f, 0.28f), new Vector3(0f, 0f, 60f));
    }

    private static void BuildRocks(SceneObject rocks)
    {
        var places = new (Vector3 At, Vector3 Size, float Turn)[]
        {
            (new Vector3(-4f, 0.3f, 9f), new Vector3(1.8f, 1f, 1.4f), 20f),
            (new Vector3(-3.2f, 0.2f, 10.2f), new Vector3(0.9f, 0.6f, 0.8f), 70f),
            (new Vector3(4f, 0.25f, -1f), new Vector3(1.2f, 0.8f, 1.5f), 5f),
            (new Vector3(10f, 0.6f, 22f), new Vector3(3f, 2f, 2.4f), 40f),
            (new Vector3(-9f, 0.5f, 18f), new Vector3(2.6f, 1.6f, 2f), 110f),
            (new Vector3(3.4f, 0.15f, 5f), new Vector3(0.6f, 0.4f, 0.5f), 0f),
        };
        for (var i = 0; i < places.Length; i++)
            MeshRenderer.AddPart(rocks, $"Rock{i}", MeshShape.Sphere, Rock, places[i].At, places[i].Size, new Vector3(8f, places[i].Turn, 4f));
        MeshRenderer.AddPart(rocks, "Boulder", MeshShape.Box, Rock, new Vector3(-6.5f, 0.4f, 12f), new Vector3(1.4f, 1.1f, 1.2f), new Vector3(12f, 30f, 8f));
    }

    private static void BuildTrees(SceneObject trees)
    {
        var spots = new[]
        {
            new Vector3(-10f, 0f, 8f), new Vector3(-13f, 0f, 14f), new Vector3(12f, 0f, 6f), new Vector3(15f, 0f, 15f),
            new Vector3(-7f, 0f, 26f), new Vector3(6f, 0f, 30f), new Vector3(-16f, 0f, 30f), new Vector3(18f, 0f, 34f),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var tall = 1f + ((i * 37 % 10) / 20f);
            var tree = trees.AddChild($"Tree{i}");
            tree.Transform.LocalPosition = spots[i];
            MeshRenderer.AddPart(tree, "Trunk", MeshShape.Cylinder, Bark, new Vector3(0f, 0.8f * tall, 0f), new Vector3(0.35f, 1.6f * tall, 0.35f));
            MeshRenderer.AddPart(tree, "Crown", MeshShape.Cone, Leaves, new Vector3(0f, 3f * tall, 0f), new Vector3(2.4f, 3.4f * tall, 2.4f));
            MeshRenderer.AddPart(tree, "Top", MeshShape.Cone, Leaves, new Vector3(0f, 4.3f * tall, 0f), new Vector3(1.7f, 2.4f * tall, 1.7f));
        }
    }

    private static void BuildHills(SceneObject hills)
    {
        for (var i = 0; i < 7; i++)
        {
            var angle = (-50f + (i * 17f)) * MathEx.Deg2Rad;
            var distance = 130f + (i % 3 * 25f);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            var size = 50f + (i % 4 * 18f);
            MeshRenderer.AddPart(hills, $"Hill{i}", MeshShape.Cone, Hill, at + new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 1.6f, size * 0.6f, size * 1.4f));
        }
    }

    private static void BuildPickup(SceneObject pickup)
    {
        MeshRenderer.AddPart(pickup, "Coin", MeshShape.Cylinder, Pickup, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0f, 0f));
        pickup.AddComponent<Spin>();
        var sparkle = pickup.AddChild("Sparkle");
        sparkle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.Sparkle });
    }

    private static void BuildGunPost(SceneObject post)
    {
        MeshRenderer.AddPart(post, "Stand", MeshShape.Cylinder, Steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f));
        var head = post.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        // Aimed across the track, over the rocks, so the flashes show side-on.
        head.Transform.LocalRotation = MathEx.Euler(-4f, 60f, 0f);
        MeshRenderer.AddPart(head, "Body", MeshShape.Box, Steel, Vector3.Zero, new Vector3(0.5f, 0.4f, 0.9f));
        MeshRenderer.AddPart(head, "Barrel", MeshShape.Cylinder, Steel, new Vector3(0f, 0.05f, 0.9f), new Vector3(0.14f, 1f, 0.14f), new Vector3(90f, 0f, 0f));
        var muzzle = head.AddChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.45f);
        var flash = muzzle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.MuzzleFlash });
        var sparks = new SceneObject("ImpactSparks");
        sparks.Transform.Position = new Vector3(4f, 0.6f, -1f);
        sparks.Transform.LookAt(sparks.Transform.Position + new Vector3(-1f, 1.2f, 0f));
        var impact = sparks.AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks });
        post.AddComponent(new RepeatingFire { Flash = flash, Impact = impact });
    }

    /// <summary>Keeps the pickup turning, as it does in play.</summary>
    private sealed class Spin : Component
    {
        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 90f * Clock.DeltaTime, 0f));
    }

    /// <summary>Fires the gun post every so often, so a still shot always has a flash in it sooner or later.</summary>
    private sealed class RepeatingFire : Component
    {
        public ParticleEmitter? Flash;
        public ParticleEmitter? Impact;

        protected override void OnFirstFrame() => InvokeRepeating(nameof(Fire), 0f, 0.45f);

        private void Fire()
        {
            Flash?.Play();
            Impact?.Play();
        }
    }
}
