namespace Ironweb.Engine.Input;

/// <summary>
/// The one key map: which key and which pad button each <see cref="InputAction"/> answers to.
/// Walking, the interface's buttons, the help texts and the settings list all read it, so they
/// cannot disagree. Keys the menus live on (Enter, Esc, Tab, the arrows) and the modifier keys of
/// chords cannot be given to an action (the arrows only to turning and looking, their first keys);
/// no two actions share a key; Pause stays on Esc.
/// </summary>
public sealed class ActionMap
{
    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();

    private readonly Key[] _keys = new Key[AllActions.Length];

    public ActionMap() => ResetToDefaults();

    /// <summary>Counts the changes, so texts made from the map can tell when to be made again.</summary>
    public int Version { get; private set; }

    public static IReadOnlyList<InputAction> Actions => AllActions;

    private bool _arrowKeysWalk;

    /// <summary>
    /// Whether the arrow keys walk and step aside (as W A S D do) instead of turning and looking;
    /// then a turn or look action left on an arrow does nothing until it is given another key.
    /// </summary>
    public bool ArrowKeysWalk
    {
        get => _arrowKeysWalk;
        set
        {
            if (_arrowKeysWalk == value)
                return;
            _arrowKeysWalk = value;
            Version++;
        }
    }

    /// <summary>The actions that turn the view (and the manned gun) while their key is held.</summary>
    public static bool IsLook(InputAction action) => action is InputAction.TurnLeft or InputAction.TurnRight or InputAction.LookUp or InputAction.LookDown;

    public static bool IsArrow(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down;

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.MoveForward => Key.W,
        InputAction.MoveBack => Key.S,
        InputAction.MoveLeft => Key.A,
        InputAction.MoveRight => Key.D,
        InputAction.TurnLeft => Key.Left,
        InputAction.TurnRight => Key.Right,
        InputAction.LookUp => Key.Up,
        InputAction.LookDown => Key.Down,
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
        InputAction.TurnLeft => "Turn left",
        InputAction.TurnRight => "Turn right",
        InputAction.LookUp => "Look up",
        InputAction.LookDown => "Look down",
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
        if (IsReserved(key) && !(IsLook(action) && IsArrow(key)))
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

    /// <summary>
    /// Gives several actions new keys together, all or none: each is checked as
    /// <see cref="TryRebind"/> checks one, with the keys these actions are leaving counted free. On
    /// a refusal nothing changes and <paramref name="refusal"/> says which key stands in the way.
    /// </summary>
    public bool TryRebindAll(IReadOnlyList<(InputAction Action, Key Key)> changes, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var before = (Key[])_keys.Clone();
        foreach (var (action, _) in changes)
        {
            if (IsRebindable(action))
                _keys[(int)action] = Key.None;
        }
        foreach (var (action, key) in changes)
        {
            if (TryRebind(action, key, out refusal))
                continue;
            before.CopyTo(_keys, 0);
            Version++;
            return false;
        }
        refusal = "";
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

    /// <summary>Actions play cannot go without: walking, interacting, firing and pausing (looking is the mouse's, going back Esc's).</summary>
    public static bool IsNeeded(InputAction action) => action is InputAction.MoveForward or InputAction.MoveBack
        or InputAction.MoveLeft or InputAction.MoveRight or InputAction.Interact or InputAction.Fire or InputAction.Pause;

    private static readonly Dictionary<string, InputAction> ActionsByName =
        AllActions.ToDictionary(static a => a.ToString(), StringComparer.Ordinal);

    private static readonly Dictionary<string, Key> KeysByName =
        Enum.GetValues<Key>().Where(static k => k != Key.None).ToDictionary(static k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>An action by its exact name ("MoveForward"); nothing else — no number, no list of names — is one.</summary>
    public static bool TryParseAction(string name, out InputAction action) => ActionsByName.TryGetValue(name, out action);

    /// <summary>A key by its name in any case ("q", "LeftShift"); nothing else — no number, no list, no spaces — is one.</summary>
    public static bool TryParseKey(string name, out Key key) => KeysByName.TryGetValue(name, out key);

    /// <summary>
    /// Takes stored keys by action name, read strictly. An entry that names no action or no key, or
    /// whose key would break the rules, is skipped with a reason in the returned list, and its
    /// action keeps its default; the rest apply. A set that would leave an action play needs with no
    /// key is refused whole: every action is on its default key then.
    /// </summary>
    public List<string> Load(IReadOnlyDictionary<string, string>? stored)
    {
        var problems = new List<string>();
        foreach (var action in AllActions)
            _keys[(int)action] = DefaultKey(action);
        Version++;
        if (stored is null)
            return problems;
        // Two passes: first clear every key a stored binding moves away from, so swapped keys load in any order.
        var wanted = new Dictionary<InputAction, Key>();
        foreach (var (name, keyName) in stored)
        {
            if (!TryParseAction(name, out var action))
            {
                problems.Add($"unknown action \"{name}\"");
                continue;
            }
            if (!TryParseKey(keyName, out var key))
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
        // A refused key's action goes back to its default, unless another action has taken that one.
        foreach (var action in AllActions)
        {
            if (_keys[(int)action] == Key.None && ActionOn(DefaultKey(action)) is null)
                _keys[(int)action] = DefaultKey(action);
        }
        foreach (var action in AllActions)
        {
            if (!IsNeeded(action) || _keys[(int)action] != Key.None)
                continue;
            problems.Add($"the stored keys leave {Title(action)} with no key, so none of them is used: every action is on its default key");
            foreach (var each in AllActions)
                _keys[(int)each] = DefaultKey(each);
            break;
        }
        return problems;
    }
}
