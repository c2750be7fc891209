using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Audio;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The pieces every menu screen is made of, so they share one look: the dusk railway yard behind
/// them, the camera that carries the scene's listener, the title band and the panel styles.
/// </summary>
public static class MenuKit
{
    public static readonly ColorRgba Veil = new(0.03f, 0.035f, 0.05f, 0.55f);
    public static readonly ColorRgba BandFill = new(0.05f, 0.055f, 0.07f, 0.78f);

    private static readonly Material Gravel = Material.Patterned(new ColorRgba(0.30f, 0.27f, 0.25f), SurfacePattern.Checks, new ColorRgba(0.27f, 0.24f, 0.22f), 0.5f, "Gravel");
    private static readonly Material Rail = Material.Solid(new ColorRgba(0.55f, 0.50f, 0.46f), "Rail");
    private static readonly Material Sleeper = Material.Solid(new ColorRgba(0.26f, 0.18f, 0.12f), "Sleeper");
    private static readonly Material ShedWall = Material.Patterned(new ColorRgba(0.36f, 0.20f, 0.15f), SurfacePattern.Panels, new ColorRgba(0.25f, 0.13f, 0.10f), 0.8f, "ShedWall");
    private static readonly Material ShedRoof = Material.Solid(new ColorRgba(0.18f, 0.19f, 0.22f), "ShedRoof");
    private static readonly Material Pole = Material.Solid(new ColorRgba(0.14f, 0.14f, 0.16f), "Pole");
    private static readonly Material LampGlow = Material.Glowing(new ColorRgba(1f, 0.85f, 0.55f), new ColorRgba(1f, 0.75f, 0.4f), 1.5f, "LampGlow");
    private static readonly Material Hill = Material.Solid(new ColorRgba(0.17f, 0.16f, 0.22f), "Hill");
    private static readonly Material Stand = Material.Patterned(new ColorRgba(0.16f, 0.17f, 0.20f), SurfacePattern.Checks, new ColorRgba(0.13f, 0.14f, 0.16f), 1f, "Stand");
    private static readonly Material RimGlow = Material.Glowing(new ColorRgba(0.75f, 0.5f, 0.18f), new ColorRgba(0.9f, 0.55f, 0.2f), 0.45f, "RimGlow");

    /// <summary>Evening light: a low orange sun, a violet sky and a haze that hides the yard's end.</summary>
    public static void DuskLighting(Scene scene)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = new LightingSettings
        {
            LightDirection = new Vector3(0.6f, -0.45f, 0.65f),
            LightColor = new ColorRgba(1f, 0.72f, 0.48f),
            AmbientColor = new ColorRgba(0.30f, 0.28f, 0.40f),
            FogColor = new ColorRgba(0.42f, 0.30f, 0.36f),
            FogStart = 20f,
            FogEnd = 130f,
            SkyColor = new ColorRgba(0.38f, 0.28f, 0.40f),
        };
    }

    /// <summary>
    /// The scene's camera: it also carries the listener, which goes quiet when the player has
    /// switched every sound off.
    /// </summary>
    public static SceneObject Camera(Scene scene, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var camera = scene.CreateObject(name);
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        camera.AddComponent(new Camera { FieldOfView = fieldOfView, Near = 0.1f, Far = 400f });
        AddListener(camera);
        return camera;
    }

    /// <summary>Puts the listener and its switch rule on an object.</summary>
    public static void AddListener(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.AddComponent<SoundListener>();
        host.AddComponent(new SoundHandler { GData = GameSession.Of(host.Engine).Data });
    }

    /// <summary>Gravel, three tracks side by side, engine sheds, lamp posts and far hills.</summary>
    public static SceneObject RailYard(Scene scene)
    {
        var yard = scene.CreateObject("RailYard");
        var ground = yard.AddChild("Ground");
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent(new MeshRenderer { Shape = MeshShape.Plane, Material = Gravel });
        for (var t = -1; t <= 1; t++)
            Track(yard, $"Track{t + 1}", t * 5f, -30f, 120f);

        for (var i = 0; i < 3; i++)
        {
            var shed = yard.AddChild($"Shed{i}");
            shed.Transform.LocalPosition = new Vector3(-16f - (i * 3f), 0f, 18f + (i * 16f));
            MeshRenderer.AddPart(shed, "Walls", MeshShape.Box, ShedWall, new Vector3(0f, 3f, 0f), new Vector3(9f, 6f, 13f));
            MeshRenderer.AddPart(shed, "Roof", MeshShape.Box, ShedRoof, new Vector3(0f, 6.4f, 0f), new Vector3(10f, 0.6f, 14f), new Vector3(0f, 0f, 6f));
            MeshRenderer.AddPart(shed, "Door", MeshShape.Box, Pole, new Vector3(4.55f, 2.4f, 0f), new Vector3(0.1f, 4.6f, 5f));
        }
        for (var i = 0; i < 6; i++)
        {
            var pole = yard.AddChild($"Lamp{i}");
            pole.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -8f : 8f, 0f, (i * 12f) - 4f);
            MeshRenderer.AddPart(pole, "Post", MeshShape.Cylinder, Pole, new Vector3(0f, 3f, 0f), new Vector3(0.18f, 6f, 0.18f));
            MeshRenderer.AddPart(pole, "Light", MeshShape.Sphere, LampGlow, new Vector3(0f, 6.1f, 0f), new Vector3(0.5f));
        }
        for (var i = 0; i < 8; i++)
        {
            var angle = (-70f + (i * 20f)) * MathEx.Deg2Rad;
            var distance = 140f + (i % 3 * 20f);
            var size = 45f + (i % 4 * 15f);
            var at = new Vector3(MathF.Sin(angle) * distance, size * 0.28f, MathF.Cos(angle) * distance);
            MeshRenderer.AddPart(yard, $"Hill{i}", MeshShape.Cone, Hill, at, new Vector3(size * 1.6f, size * 0.55f, size * 1.4f));
        }
        return yard;
    }

    /// <summary>A straight track along +Z, centred on <paramref name="x"/>.</summary>
    public static void Track(SceneObject parent, string name, float x, float fromZ, float length)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var track = parent.AddChild(name);
        track.Transform.LocalPosition = new Vector3(x, 0f, fromZ);
        for (var z = 0f; z <= length; z += 1.2f)
            MeshRenderer.AddPart(track, $"Sleeper{(int)(z * 10)}", MeshShape.Box, Sleeper, new Vector3(0f, 0.06f, z), new Vector3(2.6f, 0.12f, 0.35f));
        MeshRenderer.AddPart(track, "RailLeft", MeshShape.Box, Rail, new Vector3(-0.72f, 0.2f, length * 0.5f), new Vector3(0.1f, 0.16f, length));
        MeshRenderer.AddPart(track, "RailRight", MeshShape.Box, Rail, new Vector3(0.72f, 0.2f, length * 0.5f), new Vector3(0.1f, 0.16f, length));
    }

    /// <summary>The turning display stand of the shop screens, with a ring of light around its foot.</summary>
    public static SceneObject DisplayStand(Scene scene, Vector3 at, float radius)
    {
        var stand = scene.CreateObject("DisplayStand");
        stand.Transform.Position = at;
        MeshRenderer.AddPart(stand, "Plinth", MeshShape.Cylinder, Stand, new Vector3(0f, 0.22f, 0f), new Vector3(radius * 2f, 0.36f, radius * 2f));
        MeshRenderer.AddPart(stand, "Rim", MeshShape.Cylinder, RimGlow, new Vector3(0f, 0.03f, 0f), new Vector3((radius * 2f) + 0.2f, 0.06f, (radius * 2f) + 0.2f));
        return stand;
    }

    /// <summary>A shop skin as a surface.</summary>
    public static Material SkinMaterial(SkinData skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var pattern = skin.Pattern switch
        {
            "stripes" => SurfacePattern.Stripes,
            "checks" => SurfacePattern.Checks,
            "panels" => SurfacePattern.Panels,
            _ => SurfacePattern.None,
        };
        return Material.Patterned(ColorText.Parse(skin.Color), pattern, ColorText.Parse(skin.PatternColor), 2f, skin.Name);
    }

    public static List<Material> SkinMaterials(IReadOnlyList<SkinData> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        var list = new List<Material>(skins.Count);
        foreach (var skin in skins)
            list.Add(SkinMaterial(skin));
        return list;
    }

    public static List<int> Prices(IReadOnlyList<SkinData> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        var list = new List<int>(skins.Count);
        foreach (var skin in skins)
            list.Add(skin.Price);
        return list;
    }

    /// <summary>A dark band across the top with the screen's title in it, and a thin amber rule under it.</summary>
    public static Panel TitleBand(Scene scene, string title, string? subtitle = null)
    {
        var band = Ui.Panel(scene, "TitleBand", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 96f), BandFill);
        band.CornerRadius = 0f;
        var text = Ui.Text(band.Object, "Title", title, Anchor.TopLeft, new Vector2(48f, 14f), new Vector2(800f, 48f), 40f, TextAlign.Left, UiTheme.TextMain);
        text.Bold = true;
        text.Shadow = true;
        if (subtitle is not null)
            Ui.Text(band.Object, "Subtitle", subtitle, Anchor.TopLeft, new Vector2(50f, 60f), new Vector2(800f, 26f), 18f, TextAlign.Left, UiTheme.TextDim);
        var rule = Ui.Image(band.Object, "Rule", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, 3f), IconKind.None, UiTheme.Accent);
        rule.BlocksPointer = false;
        return band;
    }

    /// <summary>The coin balance in the top right corner of the band.</summary>
    public static Text CoinBadge(Panel band, int coins)
    {
        ArgumentNullException.ThrowIfNull(band);
        var badge = Ui.Panel(band.Object, "CoinBadge", Anchor.Right, new Vector2(-40f, 0f), new Vector2(190f, 52f), UiTheme.PanelInset);
        badge.CornerRadius = 26f;
        Ui.Image(badge.Object, "CoinIcon", Anchor.Left, new Vector2(12f, 0f), new Vector2(32f, 32f), IconKind.Coin, UiTheme.Gold);
        var text = Ui.Text(badge.Object, "Coins", Strings.StringTable.Of(band.Object.Engine).Count(coins), Anchor.Right, new Vector2(-18f, 0f), new Vector2(120f, 40f), 28f, TextAlign.Right, UiTheme.Gold);
        text.Bold = true;
        return text;
    }

    /// <summary>A centred window in the house style with a heading; hidden when <paramref name="shown"/> is false.</summary>
    public static (SceneObject Root, Panel Window) Dialog(Scene scene, string name, string heading, Vector2 size, bool shown = false)
    {
        // The veil dims the screen behind and takes the pointer, so only the dialog can be used.
        var veil = Ui.Panel(scene, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Veil);
        veil.CornerRadius = 0f;
        var window = UiTheme.Window(Ui.Panel(veil.Object, "Window", Anchor.Center, Vector2.Zero, size));
        var title = Ui.Text(window.Object, "Heading", heading, Anchor.Top, new Vector2(0f, 22f), new Vector2(size.X - 60f, 40f), 32f, TextAlign.Center, UiTheme.TextMain);
        title.Bold = true;
        var rule = Ui.Image(window.Object, "Rule", Anchor.Top, new Vector2(0f, 70f), new Vector2(size.X - 80f, 2f), IconKind.None, UiTheme.Accent.WithAlpha(0.6f));
        rule.BlocksPointer = false;
        UiLayer.On(veil.Object, UiLayerKind.Dialog);
        veil.Object.SetShown(shown);
        return (veil.Object, window);
    }

    /// <summary>The "back" button of a screen, bottom left, taking Esc.</summary>
    public static Button BackButton(Scene scene, string name, Action onClick, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var back = UiTheme.Secondary(Ui.Button(scene, name, label ?? Strings.StringTable.Of(scene.Engine)["common.back"], Anchor.BottomLeft, new Vector2(40f, -36f), new Vector2(200f, 60f), onClick, Key.Escape));
        back.Icon = IconKind.ArrowLeft;
        return back;
    }

    /// <summary>A dark plate that keeps a hint legible over any scene.</summary>
    public static readonly ColorRgba HintPlate = new(0.03f, 0.035f, 0.05f, 0.72f);

    /// <summary>The line of key hints along the bottom of a screen, on a plate, kept true to the keys and the device in use.</summary>
    public static Text Hint(Scene scene, Func<ActionMap, InputDevice, string> make)
    {
        var plate = Ui.Panel(scene, "KeyHintsPlate", Anchor.Bottom, new Vector2(0f, -8f), new Vector2(760f, 32f), HintPlate);
        plate.CornerRadius = 16f;
        plate.BlocksPointer = false;
        var hint = Ui.Text(plate.Object, "KeyHints", "", Anchor.Stretch, Vector2.Zero, new Vector2(-24f, 0f), 17f, TextAlign.Center, UiTheme.TextMain);
        ControlsHint.Keep(hint, make);
        return hint;
    }
}
