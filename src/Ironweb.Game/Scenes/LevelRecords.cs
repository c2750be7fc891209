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
            ObjevtiveText = LevelTexts.Objectives(Strings.StringTable.Of(root.Engine), data),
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
        handler.AddComponent(LevelScriptFor(data, objects, context, middle));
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

    private static Dictionary<string, SceneObject> BuildObjects(LevelData data, SceneObject root, LevelContext context, LevelGround ground)
    {
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, item) in data.Objects)
        {
            var color = item.Color is null ? (ColorRgba?)null : ColorRgba.FromHex(item.Color);
            var built = Items.Build(root, item.Kind, name, color).Root;
            built.Transform.Position = ground.Place(item.Position);
            built.Transform.Rotation = MathEx.Euler(0f, item.Yaw, 0f);
            if (item.Aboard)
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
            if (item.Interaction is { } interaction)
                Interactions.Build(new InteractionSite(built, interaction, context.CarryPoint));
            objects[name] = built;
        }
        return objects;
    }

    /// <summary>
    /// The level's script, named by its file, with every object field bound by name: to the
    /// level's object of that name, else to the shared piece the name stands for.
    /// </summary>
    private static Component LevelScriptFor(LevelData data, Dictionary<string, SceneObject> objects, LevelContext c, SceneObject? midCutCam)
    {
        var type = LevelScripts.Find(data.Script) ?? throw new InvalidOperationException($"Level {data.Level} names the unknown script \"{data.Script}\".");
        var script = (Component)Activator.CreateInstance(type)!;
        foreach (var field in LevelScripts.ObjectFields(type))
        {
            var bound = objects.GetValueOrDefault(field.Name)
                ?? (LevelScripts.SharedParts.TryGetValue(field.Name, out var part) ? Shared(part, data, objects, c, midCutCam) : null);
            if (bound is null && LevelScripts.IsOptional(field))
                continue;
            field.SetValue(script, bound ?? throw new InvalidOperationException($"Level {data.Level}: {type.Name}.{field.Name} names neither an object of the level nor a shared piece."));
        }
        return script;
    }

    private static SceneObject? Shared(SharedPart part, LevelData data, Dictionary<string, SceneObject> objects, LevelContext c, SceneObject? midCutCam)
    {
        var train = c.Train;
        return part switch
        {
            SharedPart.Lever => train.LeverHandle,
            SharedPart.MachineGunMount => train.MachineGunMount,
            SharedPart.FlameGunMount => train.FlameGunMount,
            SharedPart.FlameGunOnTrain => train.FlameGun.Root,
            SharedPart.LeverSparkle => train.SparklePoint.FindChild("sparkle"),
            SharedPart.SpiderTrain => c.Spider,
            SharedPart.Player => c.Player,
            SharedPart.PlayerTrain => train.Root,
            SharedPart.MiddleCinematic => midCutCam,
            SharedPart.PlayerControls => UIManager.instance?.playerControlls,
            SharedPart.ObjectivePanel => UIManager.instance?.objectivePanel,
            SharedPart.CarriedSparkle => CarriedSparkle(data, objects),
            _ => null,
        };
    }

    /// <summary>The glitter over the level's carried object (the one whose interaction is "carry").</summary>
    private static SceneObject? CarriedSparkle(LevelData data, Dictionary<string, SceneObject> objects)
    {
        foreach (var (name, item) in data.Objects)
        {
            if (item.Interaction?.Kind == "carry")
                return objects[name].FindChild("foodSparkle") ?? FoodSparkle(objects[name]);
        }
        return null;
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
