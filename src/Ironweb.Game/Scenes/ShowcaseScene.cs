/*
 * Puts together a fixed display scene in one call to Build, which places the light, camera,
 * ground, track and props and leaves rocks, trees, pickup, gun post and interface to a helper
 * each. Positions are literal coordinates with the ground at y = 0, so the framing holds just as
 * long as the camera's place and aim suit those numbers. Once Build returns, two private
 * components keep the scene moving: Spin turns the pickup each frame, and RepeatingFire replays
 * the gun post's two emitters on a timer. The widgets hold set values, and the button's click or
 * key runs PlaySound.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Audio;
using Ironweb.Game.Audio;
using Ironweb.Engine.Interface;
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>
/// A still-life of the game's look, opened with <c>--scene Showcase</c>: a little locomotive on a
/// track, a water tower, rocks, trees and far hills in the haze, a glittering pickup and a gun post
/// that keeps firing. Artists and the renderer's tests judge lighting, fog and particles by it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    private static readonly Material Steel = Palette.Steel;
    private static readonly Material Pickup = Material.Glowing(new ColorRgba(1f, 0.8f, 0.2f), new ColorRgba(1f, 0.7f, 0.1f), 0.7f, "Pickup");

    /// <summary>The still-life's light, sky and haze.</summary>
    public static readonly LightingSettings Lighting = new()
    {
        LightDirection = new Vector3(-0.45f, -0.8f, 0.4f),
        LightColor = new ColorRgba(1f, 0.94f, 0.82f),
        AmbientColor = new ColorRgba(0.36f, 0.4f, 0.48f),
        FogColor = new ColorRgba(0.7f, 0.78f, 0.86f),
        FogStart = 25f,
        FogEnd = 170f,
        SkyColor = new ColorRgba(0.62f, 0.74f, 0.88f),
    };

    /// <summary>
    /// Adds everything anew on each call and returns nothing, so it is meant to run once per scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = Lighting;

        var camera = scene.CreateObject("ShowcaseCamera");
        camera.Transform.Position = new Vector3(-7f, 3.3f, -9.5f);
        // The position has to be set first, because LookAt works out the direction from it: here
        // (7.8, -1.6, 13), slightly down and across towards the locomotive's front.
        camera.Transform.LookAt(new Vector3(0.8f, 1.7f, 3.5f));
        // Far lies well past FogEnd (170), so distant shapes are deep in the haze before the far
        // plane could cut them.
        camera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.1f, Far = 400f });

        var land = scene.CreateObject("Land");
        Scenery.Ground(land, new ColorRgba(0.46f, 0.52f, 0.3f), 200f);
        // The track runs along x = 0 from z = -20 to z = 60. The locomotive below also stands at x
        // = 0, so shifting one sideways means shifting the other.
        Scenery.Line(land, TrackLine.Through([new Vector2(0f, -20f), new Vector2(0f, 60f)]));
        // Nose towards the camera, so the lamp and the smokebox door face the viewer, in the middle of the view.
        var locomotive = scene.CreateObject("Locomotive");
        locomotive.Transform.Position = new Vector3(0f, 0f, 4f);
        locomotive.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        SteamLocomotive.Build(locomotive);
        Props.Build(land, new Prop { Kind = "water-tower", Position = [7f, 0f, 10f] });
        Props.Build(land, new Prop { Kind = "shed", Position = [9f, 0f, -3f], Yaw = -90f });
        Props.Build(land, new Prop { Kind = "lamp-post", Position = [-2.6f, 0f, 12f] });
        BuildRocks(land);
        BuildTrees(land);
        Scenery.Hills(land, new ColorRgba(0.36f, 0.42f, 0.36f), 140f);
        var pickup = scene.CreateObject("Pickup");
        pickup.Transform.Position = new Vector3(-2.6f, 1.2f, -2f);
        BuildPickup(pickup);
        var gunPost = scene.CreateObject("GunPost");
        gunPost.Transform.Position = new Vector3(-5f, 0f, 4f);
        BuildGunPost(scene, gunPost);

        BuildInterface(scene);
    }

    /// <summary>A title, a panel with a fill bar, a cool-down ring, a key-bound button that plays a sound, and a crosshair.</summary>
    private static void BuildInterface(Scene scene)
    {
        var title = Ui.Text(scene, "ShowcaseTitle", "IRONWEB  ·  SHOWCASE", Anchor.Top, new Vector2(0, 22), new Vector2(900, 60), 42f, TextAlign.Center, UiTheme.TextMain);
        title.Bold = true;
        title.Shadow = true;

        var panel = UiTheme.Window(Ui.Panel(scene, "ShowcasePanel", Anchor.BottomLeft, new Vector2(24, -24), new Vector2(420, 196)));
        // Widgets built on this object are anchored to the panel and not to the window, so they
        // move with it.
        var p = panel.Object;
        Ui.Text(p, "Caption", "Lit meshes, particles and every widget kind", Anchor.Top, new Vector2(0, 14), new Vector2(380, 28), 18f, TextAlign.Center, UiTheme.TextDim);
        var bar = Ui.Image(p, "FillBar", Anchor.Top, new Vector2(0, 54), new Vector2(360, 18), IconKind.None, UiTheme.Accent);
        bar.FillMethod = FillMethod.Horizontal;
        // A fixed sample value: 0.65 of the 360 wide bar fills 234, and BackColor shows behind the
        // rest.
        bar.FillAmount = 0.65f;
        bar.CornerRadius = 6f;
        bar.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        var ring = Ui.Image(p, "CoolDown", Anchor.BottomLeft, new Vector2(26, -22), new Vector2(64, 64), IconKind.None, UiTheme.Gold);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        ring.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        Ui.Image(p, "CoinIcon", Anchor.BottomLeft, new Vector2(104, -36), new Vector2(34, 34), IconKind.Coin, UiTheme.Gold);
        // The lambda reads scene.Engine when the button is pressed, not while the scene is being
        // built. Space triggers the same action as a click.
        var sound = UiTheme.Primary(Ui.Button(p, "PlaySound", "PLAY SOUND", Anchor.BottomRight, new Vector2(-22, -22), new Vector2(250, 60), () => PlaySound(scene.Engine), Key.Space));
        sound.Icon = IconKind.Sound;
        sound.FontSize = 22f;

        var crosshair = Ui.Image(scene, "Crosshair", Anchor.Center, Vector2.Zero, new Vector2(32, 32), IconKind.Crosshair, ColorRgba.White.WithAlpha(0.85f));
        // The crosshair lies over the middle of the view, so it has to let the pointer through to
        // what is beneath.
        crosshair.BlocksPointer = false;
    }

    private static void PlaySound(GameEngine engine)
    {
        engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.Click));
        // The log line shows that the press arrived even when no sound can be heard.
        engine.Log.Info("showcase: button clicked");
    }

    private static void BuildRocks(SceneObject land)
    {
        // Each entry is x, z and scale; y is fixed at 0 to rest the rock on the ground. The rock
        // at (4, -1) is also where BuildGunPost puts its impact sparks.
        var places = new (float X, float Z, float Scale)[] { (-4f, 9f, 1f), (-3.2f, 10.2f, 0.5f), (4f, -1f, 0.8f), (10f, 22f, 1.8f), (-9f, 18f, 1.5f), (3.4f, 5f, 0.35f), (-6.5f, 12f, 0.8f) };
        foreach (var (x, z, scale) in places)
            Props.Build(land, new Prop { Kind = "rock", Position = [x, 0f, z], Scale = scale, Solid = false });
    }

    private static void BuildTrees(SceneObject land)
    {
        var spots = new (float X, float Z)[] { (-10f, 8f), (-13f, 14f), (12f, 6f), (15f, 15f), (-7f, 26f), (6f, 30f), (-16f, 30f), (18f, 34f) };
        // The size comes from the index, so the trees vary but look the same on every run, which
        // keeps pictures comparable. The remainder is 0 to 9, giving scales from 1 to 1.45: i = 1
        // gives 37 % 10 = 7 and 1.35, i = 2 gives 4 and 1.2. Dividing by 20f keeps the fraction
        // that integer division would drop.
        for (var i = 0; i < spots.Length; i++)
            Props.Build(land, new Prop { Kind = "tree", Position = [spots[i].X, 0f, spots[i].Z], Scale = 1f + ((i * 37 % 10) / 20f), Solid = false });
    }

    private static void BuildPickup(SceneObject pickup)
    {
        // A thin cylinder tipped 90 degrees about X stands on its rim, so turning about the
        // upright axis shows its face and its edge by turns.
        MeshRenderer.AddPart(pickup, "Coin", MeshShape.Cylinder, Pickup, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0f, 0f));
        // Spin sits on the parent, so the coin and the sparkle child turn together.
        pickup.AddComponent<Spin>();
        var sparkle = pickup.AddChild("Sparkle");
        sparkle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.Sparkle });
    }

    private static void BuildGunPost(Scene scene, SceneObject post)
    {
        MeshRenderer.AddPart(post, "Stand", MeshShape.Cylinder, Steel, new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.2f, 0.3f));
        // Body, barrel and muzzle all hang on the head, so its one rotation aims them together.
        // The stand's top is at 0.6 + 0.6 = 1.2 and the body's underside at 1.35 - 0.2 = 1.15, so
        // they overlap slightly and leave no gap.
        var head = post.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        // Aimed across the track, over the rocks, so the flashes show side-on.
        head.Transform.LocalRotation = MathEx.Euler(-4f, 60f, 0f);
        MeshRenderer.AddPart(head, "Body", MeshShape.Box, Steel, Vector3.Zero, new Vector3(0.5f, 0.4f, 0.9f));
        MeshRenderer.AddPart(head, "Barrel", MeshShape.Cylinder, Steel, new Vector3(0f, 0.05f, 0.9f), new Vector3(0.14f, 1f, 0.14f), new Vector3(90f, 0f, 0f));
        var muzzle = head.AddChild("Muzzle");
        // The barrel is 1 long and centred at z = 0.9, so it ends at 1.4; the flash starts just
        // beyond, at 1.45. A change to the barrel's length needs a change here.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.45f);
        var flash = muzzle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.MuzzleFlash });
        var sparks = scene.CreateObject("ImpactSparks");
        // The hit point is fixed and not traced from the barrel. It shares x and z with a rock in
        // BuildRocks, so move the two together.
        sparks.Transform.Position = new Vector3(4f, 0.6f, -1f);
        // The target is an offset from the emitter's own position, which makes it face back along
        // -X and upwards, like sparks glancing off a surface.
        sparks.Transform.LookAt(sparks.Transform.Position + new Vector3(-1f, 1.2f, 0f));
        var impact = sparks.AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks });
        post.AddComponent(new RepeatingFire { Flash = flash, Impact = impact });
    }

    /// <summary>Keeps the pickup turning, as it does in play.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame time gives 90 degrees a second at any frame rate, a full turn in
        /// four seconds; at 60 frames a second each step is 1.5 degrees.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 90f * Clock.DeltaTime, 0f));
    }

    /// <summary>Fires the gun post every so often, so a still shot always has a flash in it sooner or later.</summary>
    private sealed class RepeatingFire : Component
    {
        public ParticleEmitter? Flash;
        public ParticleEmitter? Impact;

        /// <summary>
        /// The first shot comes without delay and the next ones 0.45 seconds apart. Fire is called
        /// by name, and nameof keeps that name right if the method is renamed.
        /// </summary>
        protected override void OnFirstFrame() => InvokeRepeating(nameof(Fire), 0f, 0.45f);

        /// <summary>
        /// Both emitters start in the same call, so the impact shows with the flash and no bullet
        /// flight is simulated. An emitter left null is skipped.
        /// </summary>
        private void Fire()
        {
            Flash?.Play();
            Impact?.Play();
        }
    }
}
