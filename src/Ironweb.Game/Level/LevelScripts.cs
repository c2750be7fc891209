using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Ironweb.Engine.Objects;
using Ironweb.Game.Content;

namespace Ironweb.Game.Level;

/// <summary>How many objective texts and guidance targets a level's script uses (the lever's pull takes one more text, counted here).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LevelNeedsAttribute(int texts, int destinations) : Attribute
{
    public int Texts { get; } = texts;
    public int Destinations { get; } = destinations;
}

/// <summary>
/// A piece every level shares rather than placing its own: the train's lever and guns, the
/// spider, the player, the mid-level cinematic and a few interface items. A script field with one
/// of the names in <see cref="LevelScripts.SharedParts"/> binds to that piece; any other field binds
/// to the level file's object of its name.
/// </summary>
public enum SharedPart
{
    Lever,
    MachineGunMount,
    FlameGunMount,
    FlameGunOnTrain,
    LeverSparkle,
    SpiderTrain,
    Player,
    PlayerTrain,
    MiddleCinematic,
    PlayerControls,
    ObjectivePanel,
    CarriedSparkle,
}

/// <summary>
/// The level scripts by name, as level files name them in "script", and the one declared mapping
/// of script field names to the shared pieces of the gameplay scene. The game's scripts are known by
/// their class names; others (a test's, a mod's) are registered before the game starts.
/// </summary>
public static class LevelScripts
{
    /// <summary>
    /// The game's own scripts. Listed rather than searched for: looking through every type of the
    /// assembly loads them all, which costs every start about 10 ms before the first scene.
    /// </summary>
    internal static readonly Type[] GameScripts =
    [
        typeof(LevelHandler0), typeof(LevelHandler1), typeof(LevelHandler2), typeof(LevelHandler3), typeof(LevelHandler4),
        typeof(LevelHandler5), typeof(LevelHandler6), typeof(LevelHandler7), typeof(LevelHandler8), typeof(LevelHandler9),
    ];

    private static readonly StartUpTable<Type> ByName = new("level script", GameScripts.Select(static type => KeyValuePair.Create(type.Name, type)));

    /// <summary>Field name to shared piece; the designers' spellings of the same piece all appear here.</summary>
    public static readonly IReadOnlyDictionary<string, SharedPart> SharedParts = new Dictionary<string, SharedPart>(StringComparer.Ordinal)
    {
        ["Lever"] = SharedPart.Lever,
        ["GunLever"] = SharedPart.Lever,
        ["lever"] = SharedPart.Lever,
        ["MaschineGun"] = SharedPart.MachineGunMount,
        ["MashineGun"] = SharedPart.MachineGunMount,
        ["Flamegun"] = SharedPart.FlameGunMount,
        ["FlameGun"] = SharedPart.FlameGunOnTrain,
        ["sparkle"] = SharedPart.LeverSparkle,
        ["spiderTrain"] = SharedPart.SpiderTrain,
        ["player"] = SharedPart.Player,
        ["playertrain"] = SharedPart.PlayerTrain,
        ["midCutCam"] = SharedPart.MiddleCinematic,
        ["playercontrolls"] = SharedPart.PlayerControls,
        ["objectivepanel"] = SharedPart.ObjectivePanel,
        ["foodSparkle"] = SharedPart.CarriedSparkle,
    };

    /// <summary>The parts that exist only in a level with the player's train.</summary>
    public static bool NeedsTrain(SharedPart part) => part is SharedPart.Lever or SharedPart.MachineGunMount or SharedPart.FlameGunMount
        or SharedPart.FlameGunOnTrain or SharedPart.LeverSparkle or SharedPart.PlayerTrain;

    /// <summary>
    /// Makes a script known under its class name (for scripts outside the game). Register before the
    /// game starts: the scripts are fixed from the first level check on, and a name that is taken is
    /// refused.
    /// </summary>
    public static void Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>()
        where T : LevelScript, new() => ByName.Add(typeof(T).Name, typeof(T));

    /// <summary>The script class of that name, or null.</summary>
    public static Type? Find(string name) => ByName.Entries.GetValueOrDefault(name);

    /// <summary>The names of every known script, for error messages.</summary>
    public static IReadOnlyList<string> Names => ByName.Names;

    /// <summary>The script's fields that name scene objects, in declaration order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Level scripts are kept whole.")]
    public static IReadOnlyList<FieldInfo> ObjectFields(Type script) =>
        [.. script.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => f.FieldType == typeof(SceneObject)).OrderBy(f => f.MetadataToken)];

    /// <summary>True for a field declared as maybe-absent (SceneObject?): it binds when it can and is otherwise left empty.</summary>
    public static bool IsOptional(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return new NullabilityInfoContext().Create(field).WriteState == NullabilityState.Nullable;
    }

    /// <summary>The texts and targets the script declares it uses; (1, 0) when it declares nothing.</summary>
    public static (int Texts, int Destinations) Needs(Type script) =>
        script.GetCustomAttribute<LevelNeedsAttribute>() is { } needs ? (needs.Texts, needs.Destinations) : (1, 0);
}
