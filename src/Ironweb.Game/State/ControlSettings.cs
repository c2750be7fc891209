using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;

namespace Ironweb.Game.State;

/// <summary>
/// The controls part of the PC settings: the keys the player has moved (by action name; only
/// those that differ from the defaults), whether the arrow keys turn or walk, how the mounted gun
/// aims, how much camera shake to take away, the field of view and the interface's own size.
/// </summary>
public sealed class ControlSettings
{
    public const float DefaultFieldOfView = 70f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 110f;
    public const float FieldOfViewStep = 5f;
    public const float MinUiScale = 0.8f;
    public const float MaxUiScale = 1.5f;
    public const float UiScaleStep = 0.1f;
    public const float ShakeReductionStep = 0.1f;

    public Dictionary<string, string> Keys { get; set; } = new(StringComparer.Ordinal);

    public float FieldOfView { get; set; } = DefaultFieldOfView;

    public float UiScale { get; set; } = 1f;

    /// <summary>The arrow keys walk and step aside, as W A S D do; off, they turn and look (the first choice).</summary>
    public bool ArrowKeysWalk { get; set; }

    /// <summary>
    /// The manned gun follows the mouse without a button held and the left button fires (the first
    /// choice on a computer); off, it aims while the left button is held and the mouse dragged.
    /// </summary>
    public bool AimGunWithMouse { get; set; } = true;

    /// <summary>How much of the camera's shakes and jolts is taken away, 0 (all of them) to 1 (none left), for players who get motion sick.</summary>
    public float ShakeReduction { get; set; }

    /// <summary>What part of each shake and jolt is played: 1 with no reduction, 0 with all of it.</summary>
    public float ShakeScale => 1f - ShakeReduction;

    public ControlSettings Copy() => new()
    {
        Keys = new Dictionary<string, string>(Keys, StringComparer.Ordinal),
        FieldOfView = FieldOfView,
        UiScale = UiScale,
        ArrowKeysWalk = ArrowKeysWalk,
        AimGunWithMouse = AimGunWithMouse,
        ShakeReduction = ShakeReduction,
    };

    /// <summary>Brings stored values inside their ranges (on whole steps), whatever the file held.</summary>
    public void Clamp()
    {
        Keys ??= new Dictionary<string, string>(StringComparer.Ordinal);
        FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(MathF.Round(FieldOfView), MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
        UiScale = float.IsFinite(UiScale) ? Math.Clamp(MathF.Round(UiScale * 10f) / 10f, MinUiScale, MaxUiScale) : 1f;
        ShakeReduction = float.IsFinite(ShakeReduction) ? Math.Clamp(MathF.Round(ShakeReduction * 10f) / 10f, 0f, 1f) : 0f;
    }

    /// <summary>Stored bindings that cannot be used are each named up to this many; past it, the rest are counted in one line.</summary>
    public const int NamedProblems = 5;

    /// <summary>
    /// Puts the keys into the engine's key map and the size into its interface. Stored bindings that
    /// cannot be used are logged (the first few by name, the rest counted) and left out of the
    /// settings, so they are said once, not again at every change, and the next save drops them.
    /// </summary>
    public void ApplyTo(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var problems = engine.Input.Actions.Load(Keys);
        for (var i = 0; i < Math.Min(problems.Count, NamedProblems); i++)
            engine.Log.Warning($"A stored key binding was not used: {problems[i]}.");
        if (problems.Count > NamedProblems)
            engine.Log.Warning($"{(problems.Count - NamedProblems).ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} more stored key bindings were not used.");
        if (problems.Count > 0)
            Keys = engine.Input.Actions.Changes();
        engine.Input.Actions.ArrowKeysWalk = ArrowKeysWalk;
        UiSystem.For(engine).UserScale = UiScale;
    }
}
