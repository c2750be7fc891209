using System.Numerics;
using System.Text.Json.Serialization;

namespace Ironweb.Game.Content;

/// <summary>
/// One level as the designers write it in content/levels/levelN.json: the place, the errand's
/// objects, the routes, the texts, the countdown, the rewards, the cinematics and the tuning.
/// Positions are [x, y, z] in world units, y counted up from the ground under the point; yaw is
/// degrees about the up axis (0 faces +Z).
/// </summary>
public sealed class LevelData
{
    /// <summary>The level's number: the number in its file's name (levelN.json).</summary>
    public int Level { get; set; }
    public string Name { get; set; } = "";

    /// <summary>The class name of the level's checkpoint script; its fields bind to the objects below by name.</summary>
    public string Script { get; set; } = "";
    public string Story { get; set; } = "";

    /// <summary>Start value of the countdown, seconds.</summary>
    public float Time { get; set; }

    /// <summary>The checkpoint count that completes the level; train levels set it past the last objective so that only the spider's defeat or the end zone wins.</summary>
    public int Checkpoints { get; set; }

    public int WinLevelCoins { get; set; }
    public int FailLevelCoins { get; set; }
    public List<string> ObjectiveTexts { get; set; } = [];
    public LevelLook Look { get; set; } = new();

    /// <summary>Walkable ground, as rectangles on the ground plane.</summary>
    public List<Area> Walkable { get; set; } = [];

    public Pose Player { get; set; } = new();

    /// <summary>Where the player's train starts; absent in a level without train and spider.</summary>
    public Pose? PlayerTrain { get; set; }

    public float[]? Spider { get; set; }
    public List<float[]> SpiderPatrol { get; set; } = [];
    public Pose? SpiderChase { get; set; }

    /// <summary>Points the spider walks once it is let loose at its chase point, before it hunts directly: its way into the chase (down a bank, round a wreck, through the pipework).</summary>
    public List<float[]> SpiderArrival { get; set; } = [];

    /// <summary>Where the gunner first sees the spider from the manned gun.</summary>
    public FirstSighting? SpiderSighting { get; set; }

    /// <summary>"player" or "playerTrain": what the spider hunts.</summary>
    public string ObjectToChase { get; set; } = "player";

    public List<float[]> TrainRoute { get; set; } = [];
    public Zone? EndZone { get; set; }

    /// <summary>The errand's objects, by the names the level's script knows them by.</summary>
    public Dictionary<string, LevelObject> Objects { get; set; } = [];

    /// <summary>Guidance targets in hand-out order: names of <see cref="Objects"/>, or "Train" for the train's boarding step.</summary>
    public List<string> Destinations { get; set; } = [];

    /// <summary>The lie of the land; absent, the level is flat ground at height 0.</summary>
    public LevelTerrain? Terrain { get; set; }

    /// <summary>Lines of track besides the train's own, each a list of [x, z] points: sidings, the far line.</summary>
    public List<List<float[]>> Sidings { get; set; } = [];

    /// <summary>A spider train that walks one of the sidings now and then, to be seen, not fought; absent, none does.</summary>
    public PassingSpiderData? PassingSpider { get; set; }

    /// <summary>Scenery; each stands on the ground where it is put (its y is height over the ground).</summary>
    public List<Prop> Props { get; set; } = [];

    /// <summary>Ground cover spread by rules (grass tufts, stones, scrub…), kept off the track and the errand's objects.</summary>
    public List<ScatterRule> Scatter { get; set; } = [];
    public Cinematic? Opening { get; set; }
    public Cinematic? Closing { get; set; }
    public Cinematic? Middle { get; set; }
    public Tuning Tuning { get; set; } = new();

    /// <summary>How Easy and Hard differ from the level as written (which is Normal); absent, they play as Normal.</summary>
    public DifficultyShifts? Difficulty { get; set; }

    /// <summary>
    /// The level as played at a difficulty: Normal is the file itself; Easy and Hard take its
    /// tuning and countdown with their own values laid over. The rules and everything else stay.
    /// </summary>
    public LevelData At(Difficulty difficulty)
    {
        var shift = difficulty switch
        {
            Content.Difficulty.Easy => Difficulty?.Easy,
            Content.Difficulty.Hard => Difficulty?.Hard,
            _ => null,
        };
        if (shift is null)
            return this;
        var copy = (LevelData)MemberwiseClone();
        copy.Tuning = shift.Over(Tuning);
        copy.Time = shift.Time ?? Time;
        return copy;
    }
}

/// <summary>The player's choice of how hard the chase is; it changes only tuning, never the rules.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Difficulty>))]
public enum Difficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>A level's Easy and Hard values.</summary>
public sealed class DifficultyShifts
{
    public TuningShift? Easy { get; set; }
    public TuningShift? Hard { get; set; }
}

/// <summary>Values that replace the level's own at one difficulty; absent ones keep the level's.</summary>
public sealed class TuningShift
{
    public float? SpiderSpeed { get; set; }
    public float? SpiderHealth { get; set; }
    public float? KnockBack { get; set; }
    public float? LungeBoost { get; set; }
    public float? PaceGap { get; set; }
    public float? LungeKeeps { get; set; }
    public float? LungeGrowth { get; set; }
    public float? LungeReach { get; set; }
    public float? TrainSpeed { get; set; }

    /// <summary>The countdown's start, seconds.</summary>
    public float? Time { get; set; }

    public Tuning Over(Tuning normal)
    {
        ArgumentNullException.ThrowIfNull(normal);
        var t = normal.Copy();
        t.SpiderSpeed = SpiderSpeed ?? t.SpiderSpeed;
        t.SpiderHealth = SpiderHealth ?? t.SpiderHealth;
        t.KnockBack = KnockBack ?? t.KnockBack;
        t.LungeBoost = LungeBoost ?? t.LungeBoost;
        t.PaceGap = PaceGap ?? t.PaceGap;
        t.LungeKeeps = LungeKeeps ?? t.LungeKeeps;
        t.LungeGrowth = LungeGrowth ?? t.LungeGrowth;
        t.LungeReach = LungeReach ?? t.LungeReach;
        t.TrainSpeed = TrainSpeed ?? t.TrainSpeed;
        return t;
    }
}

public sealed class LevelLook
{
    public string Ground { get; set; } = "#6b5a40";
    public string Sky { get; set; } = "#8fa6b8";
    public string Fog { get; set; } = "#8fa6b8";
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 180f;
    public float[] SunDirection { get; set; } = [-0.4f, -1f, 0.3f];
    public string Sun { get; set; } = "#fff1d6";
    public string Ambient { get; set; } = "#5a5f6a";

    /// <summary>The number the place's surface grain, sky and ground cover are made from: the same number, the same place.</summary>
    public int Seed { get; set; }

    /// <summary>The sun or moon, clouds, haze and stars; absent, a bare sky.</summary>
    public LevelHeavens? Heavens { get; set; }

    /// <summary>What the ground is made of, by surface name (see <see cref="Models.SurfaceKinds"/>).</summary>
    public LevelSurfaces Surfaces { get; set; } = new();
}

/// <summary>A rectangle on the ground plane, from [x, z] to [x, z].</summary>
public sealed class Area
{
    public float[] Min { get; set; } = [];
    public float[] Max { get; set; } = [];
}

/// <summary>
/// Where the spider first comes into the manned gun's view: its ground distance from the train's
/// root and its bearing off the line straight behind the train (degrees, the train's right
/// positive), each as a least and a most; and what it comes out of (the place's cover), in words.
/// </summary>
public sealed class FirstSighting
{
    public float[] Distance { get; set; } = [];
    public float[] Bearing { get; set; } = [];
    public string Cover { get; set; } = "";
}

public sealed class Pose
{
    public float[] Position { get; set; } = [0f, 0f, 0f];
    public float Yaw { get; set; }

    [JsonIgnore]
    public Vector3 Vector => LevelVectors.ToVector(Position);
}

/// <summary>The far-off spider's timetable: which siding it walks, how fast, when first and how often.</summary>
public sealed class PassingSpiderData
{
    /// <summary>Index into the level's sidings.</summary>
    public int Siding { get; set; }

    public float Speed { get; set; } = 8f;

    /// <summary>Seconds from the level's start to the first pass.</summary>
    public float After { get; set; } = 4f;

    /// <summary>Seconds from one pass's start to the next.</summary>
    public float Every { get; set; } = 45f;
}

/// <summary>A box-shaped trigger zone.</summary>
public sealed class Zone
{
    public float[] Position { get; set; } = [0f, 0f, 0f];
    public float[] Size { get; set; } = [4f, 4f, 4f];
}

public sealed class LevelObject
{
    /// <summary>What to build: "lantern", "toolbox", "crate", "ammo", "mounted-gun", "injured-man", "person", "food-bag", "table", "oxygen", "child", "fuel-tank", "flame-gun", "marker".</summary>
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [0f, 0f, 0f];
    public float Yaw { get; set; }
    public string? Color { get; set; }

    /// <summary>What pressing it does; absent, it is only there to be seen (or to be moved by the script).</summary>
    public LevelInteraction? Interaction { get; set; }

    /// <summary>True for an object that rides on the player's train: its position counts from the parked train.</summary>
    public bool Aboard { get; set; }
}

/// <summary>An object's interaction, by the name of its kind (see the interaction factory) and its few settings.</summary>
public sealed class LevelInteraction
{
    /// <summary>"pick", "use", "carry", "open", or a kind registered by the game.</summary>
    public string Kind { get; set; } = "";

    /// <summary>The short note shown when it is done ("Lantern"); empty for none.</summary>
    public string Note { get; set; } = "";

    /// <summary>Whether a copy flies into the player's hands; each kind has its own default.</summary>
    public bool? Flies { get; set; }

    /// <summary>For "use": the path of the part of the object that goes when it is used.</summary>
    public string? Part { get; set; }
}

/// <summary>Scenery: a building, a rock, a fence. Solid unless said otherwise.</summary>
public sealed class Prop
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [0f, 0f, 0f];
    public float Yaw { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>For the plain shapes ("box", "cylinder"): width, height, depth.</summary>
    public float[]? Size { get; set; }

    public string? Color { get; set; }
    public bool Solid { get; set; } = true;
}

/// <summary>A camera move: keys of time, position and the point looked at.</summary>
public sealed class Cinematic
{
    public List<CameraKey> Camera { get; set; } = [];

    /// <summary>Seconds; the last key's time.</summary>
    [JsonIgnore]
    public float Duration => Camera.Count == 0 ? 0f : Camera[^1].Time;
}

public sealed class CameraKey
{
    public float Time { get; set; }
    public float[] Position { get; set; } = [0f, 0f, 0f];
    public float[] LookAt { get; set; } = [0f, 0f, 1f];
}

/// <summary>How the level plays: speeds, the gun's hits, its reach.</summary>
public sealed class Tuning
{
    public float SpiderSpeed { get; set; } = 6f;
    public float TrainSpeed { get; set; } = 5f;
    public float SpiderHealth { get; set; } = 50f;
    public float HitAnimationSpeed { get; set; } = 0.04f;
    public float HitAgentSpeed { get; set; } = 0.3f;
    public float HitHealth { get; set; } = 10f;

    /// <summary>Ground a hit knocks the spider back by, units.</summary>
    public float KnockBack { get; set; } = 3f;

    /// <summary>How much faster than the train the spider goes in a lunge, units a second.</summary>
    public float LungeBoost { get; set; } = 6f;

    /// <summary>Where the spider starts to pace behind the train, root to root, units (it draws a little nearer than this).</summary>
    public float PaceGap { get; set; } = 23f;

    /// <summary>The share of the ground an unanswered lunge (no hit during it) won that the spider keeps (0 to 1).</summary>
    public float LungeKeeps { get; set; } = 1f;

    /// <summary>How far the first lunge reaches towards the train, units.</summary>
    public float LungeReach { get; set; } = 10f;

    /// <summary>How much farther each lunge reaches than the one before, units: the longer the fight, the bolder the spider.</summary>
    public float LungeGrowth { get; set; } = 3f;
    public float GunRange { get; set; } = 120f;
    public float GunCoolDown { get; set; } = 2f;

    public Tuning Copy() => (Tuning)MemberwiseClone();
}

internal static class LevelVectors
{
    public static Vector3 ToVector(float[] v) => v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
