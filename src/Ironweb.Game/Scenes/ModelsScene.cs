/*
 * Builds two kinds of viewing scene: a fixed yard with the kit's models set out in rows, and the
 * surroundings of a shipped level. Register ties a scene name to a delegate for each view, so
 * nothing is built until a scene is opened. The yard views share one Build and differ only in the
 * camera's eye and target, while the level views go through BuildLevel, which takes its light,
 * ground, props and trains from the level's data. Both paths add lighting and a camera first, then
 * the models. The row constants tie the cameras to the rows they look at.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>
/// Every model of the kit laid out in rows under a plain sky, to judge shapes by eye:
/// <c>--scene Models</c> for the whole yard, or one of the close views
/// (<c>Models-Train</c>, <c>Models-Guns</c>, <c>Models-Spider</c>, <c>Models-SpiderFace</c>, <c>Models-Items</c>, <c>Models-People</c>, <c>Models-Kit</c>,
/// <c>Models-Props</c>, <c>Models-Props2</c>, <c>Models-Props3</c>), or a shipped level's place
/// dressed by the kit (<c>Models-Level0</c> to <c>Models-Level9</c>).
/// </summary>
public static class ModelsScene
{
    /// <summary>
    /// Also the prefix of the other view names, and on its own the name of the view over the whole
    /// yard.
    /// </summary>
    public const string Name = "Models";

    /// <summary>
    /// The item cameras and the item row both use this depth, so moving the row along Z keeps it in
    /// view.
    /// </summary>
    private const float ItemRowZ = -14f;
    private const float PropRowZ = 24f;
    /// <summary>
    /// With six columns starting at x = -34, the last column stands at -34 + 5 * 17 = 51.
    /// </summary>
    private const float PropSpacing = 17f;

    /// <summary>
    /// The Z values follow the row constants, but the X values are plain numbers that must be kept
    /// in step with Build by hand. The spider views aim at x = 14, where Build puts the spider, and
    /// Props3 aims at PropRowZ + 20, the second row of props.
    /// </summary>
    private static readonly (string View, Vector3 Eye, Vector3 Target)[] Views =
    [
        (Name, new Vector3(-34f, 26f, -42f), new Vector3(4f, 0f, 14f)),
        (Name + "-Train", new Vector3(-9f, 5f, 11f), new Vector3(0f, 1.8f, 0f)),
        (Name + "-Guns", new Vector3(-3.4f, 3.6f, -11.5f), new Vector3(0f, 1.8f, -6.2f)),
        (Name + "-Spider", new Vector3(20f, 6f, 12f), new Vector3(14f, 2.8f, 0f)),
        (Name + "-Items", new Vector3(-13f, 2.6f, ItemRowZ + 5f), new Vector3(-13f, 0.5f, ItemRowZ)),
        (Name + "-People", new Vector3(-4f, 2.2f, ItemRowZ + 4.5f), new Vector3(-4f, 0.8f, ItemRowZ)),
        (Name + "-Kit", new Vector3(7f, 2.4f, ItemRowZ + 5f), new Vector3(7f, 0.6f, ItemRowZ)),
        (Name + "-SpiderFace", new Vector3(10f, 4f, 11f), new Vector3(14f, 3f, 0f)),
        (Name + "-Props", new Vector3(-24f, 12f, 2f), new Vector3(-24f, 3f, PropRowZ)),
        (Name + "-Props2", new Vector3(44f, 12f, 2f), new Vector3(44f, 3f, PropRowZ)),
        (Name + "-Props3", new Vector3(10f, 14f, 18f), new Vector3(10f, 3f, PropRowZ + 20f)),
    ];

    /// <summary>Registers the yard under each of its views.</summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (view, eye, target) in Views)
            engine.Scenes.Register(view, scene => Build(scene, eye, target));
        // Named from the files alone: the levels are read (and checked) when a view is built, not at install.
        var levels = LevelCatalog.FileCount(LevelCatalog.DefaultFolder);
        // With a count of 0 the loop adds nothing and only the yard views exist.
        for (var level = 0; level < levels; level++)
        {
            // A for loop has one variable that all its lambdas would share. Without this copy each
            // view would read the final value, which equals the count, instead of its own level
            // number.
            var number = level;
            engine.Scenes.Register($"{Name}-Level{number}", scene => BuildLevel(scene, LevelCatalog.Shipped[number]));
        }
    }

    /// <summary>A shipped level's place as the kit dresses it, seen from above the player's start: look, props, errand, track and both trains.</summary>
    public static void BuildLevel(Scene scene, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var look = level.Look;
        // A direction that does not have exactly three numbers is replaced by a fixed slanting
        // one, so the indexing cannot run past the array.
        var sun = look.SunDirection.Length == 3 ? new Vector3(look.SunDirection[0], look.SunDirection[1], look.SunDirection[2]) : new Vector3(-0.4f, -1f, 0.3f);
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = new LightingSettings
        {
            LightDirection = Vector3.Normalize(sun),
            LightColor = Palette.Parse(look.Sun, ColorRgba.White),
            AmbientColor = Palette.Parse(look.Ambient, new ColorRgba(0.35f, 0.37f, 0.42f)),
            FogColor = Palette.Parse(look.Fog, new ColorRgba(0.6f, 0.65f, 0.7f)),
            FogStart = look.FogStart,
            FogEnd = look.FogEnd,
            SkyColor = Palette.Parse(look.Sky, new ColorRgba(0.6f, 0.65f, 0.7f)),
        };
        var start = level.Player.Vector;
        var camera = scene.CreateObject("ModelsCamera");
        var facing = MathEx.Euler(0f, level.Player.Yaw, 0f);
        // The camera stands 12 behind the start, measured along the player's yaw, and 9 above it.
        // For a start at the origin with yaw 0 that is (0, 9, -12), looking at (0, 0, 14).
        camera.Transform.Position = start - Vector3.Transform(new Vector3(0f, 0f, 12f), facing) + new Vector3(0f, 9f, 0f);
        camera.Transform.LookAt(start + Vector3.Transform(new Vector3(0f, 0f, 14f), facing));
        camera.AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 600f });

        var world = scene.CreateObject("Level");
        Scenery.Ground(world, Palette.Parse(look.Ground, new ColorRgba(0.42f, 0.35f, 0.25f)), 260f);
        // The hills keep to nine tenths of the fog's end but no nearer than 120: a FogEnd of 200
        // gives 180, and a FogEnd of 100 gives 120.
        Scenery.Hills(world, Palette.Parse(look.Fog, new ColorRgba(0.5f, 0.5f, 0.5f)).Shade(-0.25f), MathF.Max(120f, look.FogEnd * 0.9f));
        foreach (var prop in level.Props)
            Props.Build(world, prop);
        foreach (var (name, item) in level.Objects)
        {
            // A missing colour is passed on as null rather than parsed, so Items.Build can tell
            // "none given" from white.
            var built = Items.Build(world, item.Kind, name, item.Color is null ? null : Palette.Parse(item.Color, ColorRgba.White));
            built.Root.Transform.LocalPosition = LevelVectors.ToVector(item.Position);
            built.Root.Transform.LocalRotation = MathEx.Euler(0f, item.Yaw, 0f);
        }
        if (level.PlayerTrain is { } pose)
        {
            // The track starts 40 behind the train and runs through it before following the
            // level's route. Even an empty TrainRoute therefore leaves two points, enough for a
            // straight piece under the train.
            var route = new List<Vector3> { pose.Vector - Vector3.Transform(new Vector3(0f, 0f, 40f), MathEx.Euler(0f, pose.Yaw, 0f)), pose.Vector };
            foreach (var point in level.TrainRoute)
                route.Add(LevelVectors.ToVector(point));
            Scenery.Track(world, route);
            var train = scene.CreateObject("PlayerTrain");
            train.Transform.Position = pose.Vector;
            train.Transform.EulerAngles = new Vector3(0f, pose.Yaw, 0f);
            PlayerTrain.Build(train, Palette.Boiler, Palette.Olive);
        }
        // The spider appears only when its position has exactly three numbers; null or any other
        // length leaves it out.
        if (level.Spider is { Length: 3 } at)
        {
            var spider = scene.CreateObject("SpiderTrain");
            spider.Transform.Position = LevelVectors.ToVector(at);
            SpiderTrain.Build(spider);
        }
    }

    public static void Build(Scene scene, Vector3 eye, Vector3 target)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        lighting.Settings = new LightingSettings
        {
            LightDirection = new Vector3(-0.45f, -0.8f, 0.4f),
            LightColor = new ColorRgba(1f, 0.94f, 0.82f),
            AmbientColor = new ColorRgba(0.4f, 0.42f, 0.48f),
            FogColor = new ColorRgba(0.72f, 0.74f, 0.76f),
            FogStart = 80f,
            FogEnd = 320f,
            SkyColor = new ColorRgba(0.66f, 0.72f, 0.8f),
        };
        var camera = scene.CreateObject("ModelsCamera");
        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        camera.AddComponent(new Camera { FieldOfView = 55f, Near = 0.1f, Far = 600f });

        var yard = scene.CreateObject("Yard");
        Scenery.Ground(yard, new ColorRgba(0.55f, 0.5f, 0.4f), 150f);
        // The first stretch passes through the origin, where the player's train stands because its
        // position is left unset.
        Scenery.Track(yard, [new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, 10f), new Vector3(3f, 0f, 24f)]);
        Scenery.Hills(yard, new ColorRgba(0.45f, 0.47f, 0.45f), 200f);

        var train = scene.CreateObject("PlayerTrain");
        PlayerTrain.Build(train, Palette.Boiler, Palette.Olive);
        var spider = scene.CreateObject("SpiderTrain");
        spider.Transform.Position = new Vector3(14f, 0f, 0f);
        spider.Transform.EulerAngles = new Vector3(0f, -30f, 0f);
        SpiderTrain.Build(spider);
        var locomotive = scene.CreateObject("SteamLocomotive");
        locomotive.Transform.Position = new Vector3(-12f, 0f, 0f);
        SteamLocomotive.Build(locomotive);

        var items = yard.AddChild("Items");
        // Running position along the item row, advanced after each item by a width that depends on
        // its kind.
        var x = -18f;
        foreach (var kind in Items.Kinds)
        {
            // The skip comes before x is advanced, so these two kinds leave no gap in the row.
            if (kind is "mounted-gun" or "flame-gun")
                continue;
            // Only the two figures get a colour here; the other kinds receive null.
            var item = Items.Build(items, kind, kind, kind is "person" or "child" ? new ColorRgba(0.6f, 0.25f, 0.2f) : null);
            item.Root.Transform.LocalPosition = new Vector3(x, 0f, ItemRowZ);
            // The step is the room left after this item, so a table at -18 puts the next one at
            // -15, and a narrower kind puts it at -15.8.
            x += kind is "table" or "flame-gun-rack" or "injured-man" ? 3f : 2.2f;
        }

        var props = yard.AddChild("Props");
        var i = 0;
        foreach (var kind in Props.Kinds)
        {
            // Six props to a row, rows 20 apart. For i = 7 the row is 1 and the column 1, which
            // gives x = -17 and z = 44.
            var row = i / 6;
            var column = i % 6;
            // Size and colour are set only for the plain shapes named here; other kinds pass null
            // for both. A platform gets a size but no colour.
            var prop = new Prop
            {
                Kind = kind,
                Position = [-34f + (column * PropSpacing), 0f, PropRowZ + (row * 20f)],
                Size = kind is "box" ? [4f, 3f, 5f] : kind is "cylinder" ? [3f, 4f, 3f] : kind is "platform" ? [3f, 0.3f, 14f] : null,
                Color = kind is "box" or "cylinder" ? "#7d6a52" : null,
            };
            Props.Build(props, prop);
            i++;
        }
    }
}
