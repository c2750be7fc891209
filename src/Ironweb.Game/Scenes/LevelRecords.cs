using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Timeline;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;
using Ironweb.Game.Level;

namespace Ironweb.Game.Scenes;

/// <summary>What every level's objects are built against: the shared actors and where the levels live.</summary>
internal sealed record LevelContext(SceneObject Player, SceneObject CarryPoint, PlayerTrainParts Train, SceneObject Spider, SceneObject Catalogue);

/// <summary>
/// Turns a level file into its catalogue entry: the markers, the errand objects with their
/// interactions, the level's script with its fields, the end zone and the cinematics.
/// </summary>
internal static class LevelRecords
{
    private static readonly Vector3 FarAway = new(0f, 0f, -400f);

    public static GameLevels Build(LevelData data, LevelContext context, bool selected)
    {
        var root = context.Catalogue.AddChild($"Level {data.Level}");
        root.SetShown(selected);
        // Every point in a level file stands on that level's ground.
        var ground = LevelGround.Of(data);
        var record = new GameLevels
        {
            time = data.Time,
            Checkpoints = data.Checkpoints,
            win_level_coins = data.WinLevelCoins,
            fail_level_coins = data.FailLevelCoins,
            ObjevtiveText = [.. data.ObjectiveTexts],
            playerPosition = Marker(root, "playerPosition", ground.Place(data.Player.Position), data.Player.Yaw),
            spiderPosition = Marker(root, "spiderPosition", data.Spider is null ? FarAway : ground.Place(data.Spider), 0f),
            playerTrainPosition = data.PlayerTrain is null ? null : Marker(root, "playerTrainPosition", ground.Place(data.PlayerTrain.Position), data.PlayerTrain.Yaw),
            spiderChasingPosition = data.SpiderChase is null ? null : Marker(root, "spiderChasingPosition", ground.Place(data.SpiderChase.Position), data.SpiderChase.Yaw).Transform,
            ObjectToChase = data.ObjectToChase == "playerTrain" ? context.Train.Root.Transform : context.Player.Transform,
        };
        var patrol = root.AddChild("spider_WayPoints");
        foreach (var point in data.SpiderPatrol)
            record.spider_WayPoints.Add(Marker(patrol, "WayPoint", ground.Place(point), 0f).Transform);
        if (record.spider_WayPoints.Count == 0)
            record.spider_WayPoints.Add(record.spiderPosition.Transform);
        var route = root.AddChild("playerTrain_WayPoints");
        // The train keeps to the laid line: every sample of its curve, on the graded bed.
        foreach (var point in ground.TrainPath())
            record.playerTrain_WayPoints.Add(Marker(route, "TrackPoint", point, 0f).Transform);

        if (data.EndZone is { } zone)
        {
            var end = root.AddChild("LevelEndZone");
            end.Transform.Position = ground.Place(zone.Position);
            end.AddComponent(new BoxCollider(LevelPlace.Vector(zone.Size)) { IsTrigger = true, BlocksNavigation = false });
            end.AddComponent<LevelEndTriggerHandler>();
        }

        var objects = BuildObjects(data, root, context, ground);
        foreach (var name in data.Destinations)
            record.DestinationObjects.Add(name == "Train" ? context.Train.BoardingPoint : objects[name]);

        record.starttimeline = data.Opening is { } opening ? Cinematic(root, "StartTimeline", opening, follow: null, ground) : null;
        record.endtimeline = data.Closing is { } closing ? Cinematic(root, "EndTimeline", closing, follow: context.Spider, ground) : null;
        var middle = data.Middle is { } mid ? Cinematic(root, "MidCutCam", mid, follow: null, ground) : null;

        var handler = root.AddChild("LevelHandler");
        handler.SetShown(false);
        handler.AddComponent(LevelScriptFor(data.Level, objects, context, middle));
        record.LevelHandler = handler;
        return record;
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var marker = parent.AddChild(name);
        marker.Transform.Position = position;
        marker.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
        return marker;
    }

    /// <summary>Names whose objects ride on the train once the errand is done.</summary>
    private static readonly HashSet<string> Aboard = ["injuredmanrespawn", "son1", "daughter1"];

    private static Dictionary<string, SceneObject> BuildObjects(LevelData data, SceneObject root, LevelContext context, LevelGround ground)
    {
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, item) in data.Objects)
        {
            var color = item.Color is null ? (ColorRgba?)null : ColorRgba.FromHex(item.Color);
            var built = Items.Build(root, item.Kind, name, color).Root;
            built.Transform.Position = ground.Place(item.Position);
            built.Transform.Rotation = MathEx.Euler(0f, item.Yaw, 0f);
            if (Aboard.Contains(name))
            {
                // Placed relative to the parked train (the file's y counts from the rails), then carried with it.
                var offset = LevelPlace.Vector(item.Position) - (data.PlayerTrain?.Vector ?? Vector3.Zero);
                built.Transform.Position = context.Train.Root.Transform.Position + (offset with { Y = item.Position[1] });
                built.Transform.SetParent(context.Train.Root.Transform);
            }
            var colliders = new List<Collider>();
            built.GetComponentsInChildren(colliders, includeHidden: true);
            foreach (var collider in colliders)
                collider.BlocksNavigation = false;
            if (item.Kind != "marker")
                built.SetShown(false);
            objects[name] = built;
        }
        AddInteractions(data.Level, objects, context);
        return objects;
    }

    /// <summary>What pressing each errand object does.</summary>
    private static void AddInteractions(int level, Dictionary<string, SceneObject> objects, LevelContext context)
    {
        // Taken into the player's hands: the item flies to them (people walk aboard in the level's own cinematic).
        void Pick(string name, string note, bool flies = true) =>
            objects[name].AddComponent(new PickableItems { item = objects[name], note = note, flies = flies });

        // An object that stays where it is: the press answers with the pick-up sound and the note.
        void Use(string name, string note, string? partToHide = null, bool flies = false)
        {
            var target = objects[name];
            // A part of the object, never the object itself (the rack and its gun share a name).
            var part = partToHide is null ? null : target.FindChild(partToHide);
            part ??= target.AddChild("Used");
            target.AddComponent(new PickableItems { item = part, note = note, flies = flies });
        }

        switch (level)
        {
            case 0:
                Pick("Item1", "Lantern");
                Pick("Item2", "Toolbox");
                break;
            case 1:
                Pick("interactable1", "Supply crate loaded");
                Pick("interactable2", "Supply crate loaded");
                break;
            case 2:
                Pick("bullets", "Ammunition");
                Use("gun", "Gun loaded", "Feed");
                break;
            case 3:
                Pick("InjuredMan", "Survivor found", flies: false);
                break;
            case 4:
                var bag = objects["FoodBag"];
                bag.AddComponent(new FoodItemHandler { FoodBag = bag, itemPos = context.CarryPoint });
                Use("FoodDropZone", "Food delivered");
                break;
            case 5:
                Use("OxygenCyilender", "Oxygen sent down");
                break;
            case 6:
                Pick("son", "Child found", flies: false);
                Pick("daughter", "Child found", flies: false);
                break;
            case 7:
                Use("FuelTank", "Train refuelled");
                break;
            case 8:
                Use("FlameGun", "Flame gun", "FlameGun", flies: true);
                break;
        }
    }

    private static Component LevelScriptFor(int level, Dictionary<string, SceneObject> o, LevelContext c, SceneObject? midCutCam)
    {
        var train = c.Train;
        var sparkle = train.SparklePoint.FindChild("sparkle")!;
        return level switch
        {
            0 => new LevelHandler0 { Item1 = o["Item1"], Item2 = o["Item2"] },
            1 => new LevelHandler1 { interactable1 = o["interactable1"], interactable2 = o["interactable2"], GunLever = train.LeverHandle, MaschineGun = train.MachineGunMount, spiderTrain = c.Spider, sparkle = sparkle },
            2 => new LevelHandler2 { bullets = o["bullets"], gun = o["gun"], lever = train.LeverHandle, sparkle = sparkle, MaschineGun = train.MachineGunMount, spiderTrain = c.Spider },
            3 => new LevelHandler3
            {
                InjuredMan = o["InjuredMan"], Lever = train.LeverHandle, MashineGun = train.MachineGunMount, sparkle = sparkle, spiderTrain = c.Spider,
                midCutCam = midCutCam!, player = c.Player, playerrespawn = o["playerrespawn"], playertrain = train.Root, injuredmanrespawn = o["injuredmanrespawn"],
            },
            4 => new LevelHandler4
            {
                father = o["father"], mother = o["mother"], daughter = o["daughter"], FoodBag = o["FoodBag"], FoodDropZone = o["FoodDropZone"],
                Lever = train.LeverHandle, MashineGun = train.MachineGunMount, sparkle = sparkle, foodSparkle = FoodSparkle(o["FoodBag"]), spiderTrain = c.Spider,
            },
            5 => new LevelHandler5 { OxygenCyilender = o["OxygenCyilender"], Lever = train.LeverHandle, MashineGun = train.MachineGunMount, sparkle = sparkle, spiderTrain = c.Spider },
            6 => new LevelHandler6
            {
                son = o["son"], daughter = o["daughter"], son1 = o["son1"], daughter1 = o["daughter1"], Lever = train.LeverHandle, MashineGun = train.MachineGunMount,
                sparkle = sparkle, spiderTrain = c.Spider, midCutCam = midCutCam!, player = c.Player,
                playercontrolls = UIManager.instance!.playerControlls, objectivepanel = UIManager.instance.objectivePanel,
                playertrain = train.Root, playerRespawn = o["playerRespawn"],
            },
            7 => new LevelHandler7 { FuelTank = o["FuelTank"], Lever = train.LeverHandle, MashineGun = train.MachineGunMount, sparkle = sparkle, spiderTrain = c.Spider },
            8 => new LevelHandler8 { FlameGun = o["FlameGun"], Lever = train.LeverHandle, MashineGun = train.MachineGunMount, sparkle = sparkle, spiderTrain = c.Spider },
            9 => new LevelHandler9 { MashineGun = train.MachineGunMount, FlameGun = train.FlameGun.Root, Lever = train.LeverHandle, Flamegun = train.FlameGunMount, sparkle = sparkle, spiderTrain = c.Spider },
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "There are ten levels."),
        };
    }

    /// <summary>A glitter over the food bag while it waits to be picked up.</summary>
    private static SceneObject FoodSparkle(SceneObject bag)
    {
        var sparkle = bag.AddChild("foodSparkle");
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        sparkle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.Sparkle with { PlayOnShow = true } });
        return sparkle;
    }

    /// <summary>
    /// A cinematic: a timeline with a camera moving through the file's keys. A closing cinematic
    /// follows the spider: it is placed where the spider fell when it is shown.
    /// </summary>
    private static SceneObject Cinematic(SceneObject root, string name, Cinematic cinematic, SceneObject? follow, LevelGround ground)
    {
        var holder = root.AddChild(name);
        holder.SetShown(false);
        var camera = holder.AddChild("CinematicCamera");
        camera.AddComponent(new Camera { FieldOfView = 55f, Priority = 100 });
        var asset = new TimelineAsset(cinematic.Duration, name);
        var track = asset.AddCameraTrack(camera);
        track.UseLocal = follow is not null;
        foreach (var key in cinematic.Camera)
        {
            // A camera that follows the spider moves with it; one that stays in the level rides over the ground.
            var position = follow is null ? ground.Place(key.Position) : LevelPlace.Vector(key.Position);
            var lookAt = follow is null ? ground.Place(key.LookAt) : LevelPlace.Vector(key.LookAt);
            var look = MathEx.LookRotation(lookAt - position, Vector3.UnitY);
            track.AddKey(key.Time, position, look);
        }
        holder.AddComponent(new TimelineDirector { Asset = asset });
        if (follow is not null)
        {
            holder.AddComponent(new FollowOnShow { Target = follow });
            var wreck = holder.AddChild("SpiderWreck");
            SpiderWreck.Build(wreck);
        }
        return holder;
    }
}

/// <summary>Moves its object to a target's place and heading each time it is shown.</summary>
internal sealed class FollowOnShow : Component
{
    public SceneObject Target = null!;

    protected override void OnShown()
    {
        var at = Target.Transform.Position;
        Transform.Position = new Vector3(at.X, Engine.Physics.GroundHeightAt(at.X, at.Z), at.Z);
        var yaw = Target.Transform.EulerAngles.Y;
        Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
    }
}
