namespace Ironweb.Engine.Input;

/// <summary>
/// The one key map: which key and which pad button each <see cref="InputAction"/> answers to.
/// Walking, the interface's buttons, the help texts and the settings list all read it, so they
/// cannot disagree. Keys the menus live on (Enter, Esc, Tab, the arrows) and the modifier keys of
/// chords cannot be given to an action; no two actions share a key; Pause stays on Esc.
/// </summary>
public sealed class ActionMap
{
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    private readonly Key[] _keys = new Key[AllActions.Length];

    public ActionMap() => ResetToDefaults();

    /// <summary>Counts the changes, so texts made from the map can tell when to be made again.</summary>
    public int Version { get; private set; }

    public static IReadOnlyList<InputAction> Actions => AllActions;

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.MoveForward => Key.W,
        InputAction.MoveBack => Key.S,
        InputAction.MoveLeft => Key.A,
        InputAction.MoveRight => Key.D,
        InputAction.Jump => Key.Space,
        InputAction.Interact => Key.E,
        InputAction.Fire => Key.F,
        InputAction.Guide => Key.G,
        InputAction.Objective => Key.H,
        InputAction.Pause => Key.Escape,
        _ => Key.None,
    };

    /// <summary>The pad button of an action (pads are not rebound: their layout is the same everywhere).</summary>
    public static PadButton PadOf(InputAction action) => action switch
    {
        InputAction.Jump => PadButton.A,
        InputAction.Interact => PadButton.X,
        InputAction.Guide => PadButton.Y,
        InputAction.Objective => PadButton.B,
        InputAction.Fire => PadButton.RightTrigger,
        InputAction.Pause => PadButton.Start,
        _ => PadButton.None,
    };

    /// <summary>What the action is called in lists and help.</summary>
    public static string Title(InputAction action) => action switch
    {
        InputAction.MoveForward => "Walk forward",
        InputAction.MoveBack => "Walk back",
        InputAction.MoveLeft => "Step left",
        InputAction.MoveRight => "Step right",
        InputAction.Jump => "Jump",
        InputAction.Interact => "Interact",
        InputAction.Fire => "Fire the gun",
        InputAction.Guide => "Guide me",
        InputAction.Objective => "Objective",
        InputAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>Whether the player may give the action another key.</summary>
    public static bool IsRebindable(InputAction action) => action != InputAction.Pause;

    /// <summary>Keys that belong to the menus and to chords, never to an action.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Enter or Key.Escape or Key.Tab
        or Key.Left or Key.Right or Key.Up or Key.Down
        or Key.LeftAlt or Key.RightAlt or Key.LeftControl or Key.RightControl;

    public Key KeyOf(InputAction action) => _keys[(int)action];

    /// <summary>The action a key is bound to, if any.</summary>
    public InputAction? ActionOn(Key key)
    {
        foreach (var action in AllActions)
        {
            if (_keys[(int)action] == key)
                return action;
        }
        return null;
    }

    /// <summary>
    /// Gives an action a new key. Refused (false, with the reason for the player in
    /// <paramref name="refusal"/>) for a fixed action, a reserved key, or a key another action has.
    /// </summary>
    public bool TryRebind(InputAction action, Key key, out string refusal)
    {
        if (!IsRebindable(action))
        {
            refusal = $"{Title(action)} always uses {KeyNames.Long(KeyOf(action))}.";
            return false;
        }
        if (IsReserved(key))
        {
            refusal = $"{KeyNames.Long(key)} is kept for the menus.";
            return false;
        }
        if (ActionOn(key) is { } other && other != action)
        {
            refusal = $"{KeyNames.Long(key)} is already used for {Title(other)}.";
            return false;
        }
        refusal = "";
        if (_keys[(int)action] == key)
            return true;
        _keys[(int)action] = key;
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var action in AllActions)
            _keys[(int)action] = DefaultKey(action);
        Version++;
    }

    /// <summary>The keys that differ from the defaults, by action name (what the settings store keeps).</summary>
    public Dictionary<string, string> Changes()
    {
        var changes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in AllActions)
        {
            if (_keys[(int)action] != DefaultKey(action))
                changes[action.ToString()] = _keys[(int)action].ToString();
        }
        return changes;
    }

    /// <summary>
    /// Takes stored keys by action name. Unknown actions and keys, and keys that would break the
    /// rules, are skipped with a reason each in the returned list; the rest apply.
    /// </summary>
    public List<string> Load(IReadOnlyDictionary<string, string>? stored)
    {
        var problems = new List<string>();
        foreach (var action in AllActions)
            _keys[(int)action] = DefaultKey(action);
        if (stored is null)
        {
            Version++;
            return problems;
        }
        // Two passes: first clear every key a stored binding moves away from, so swapped keys load in any order.
        var wanted = new Dictionary<InputAction, Key>();
        foreach (var (name, keyName) in stored)
        {
            if (!Enum.TryParse<InputAction>(name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
            {
                problems.Add($"unknown action \"{name}\"");
                continue;
            }
            if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(keyName, out _))
            {
                problems.Add($"unknown key \"{keyName}\" for {name}");
                continue;
            }
            wanted[action] = key;
        }
        foreach (var action in wanted.Keys)
        {
            if (IsRebindable(action))
                _keys[(int)action] = Key.None;
        }
        foreach (var (action, key) in wanted)
        {
            if (!TryRebind(action, key, out var refusal))
            {
                problems.Add($"{action}: {refusal}");
                _keys[(int)action] = Key.None;
            }
        }
        // A default left behind by a refused key may now clash; such an action keeps no key rather than two sharing one.
        foreach (var action in AllActions)
        {
            var key = _keys[(int)action];
            if (key == Key.None)
            {
                var fallback = DefaultKey(action);
                _keys[(int)action] = ActionOn(fallback) is null ? fallback : Key.None;
            }
        }
        Version++;
        return problems;
    }
}
