namespace Ironweb.Game.Content;

/// <summary>
/// Named entries the game is started with (its level scripts, its interaction kinds): the game's
/// own, then any added before the first look-up. From the first look-up on the table is fixed, the
/// same for every engine of the process and safe to read from any thread; adding to it then, or
/// adding a name it already has, is refused, so one registration can never swap out another's.
/// </summary>
internal sealed class StartUpTable<T>
{
    private readonly string _what;
    private readonly Lock _gate = new();
    private readonly Dictionary<string, T> _entries = new(StringComparer.Ordinal);
    private volatile bool _fixed;

    /// <param name="what">What an entry is, for messages ("interaction kind").</param>
    /// <param name="own">The game's own entries.</param>
    public StartUpTable(string what, IEnumerable<KeyValuePair<string, T>> own)
    {
        _what = what;
        foreach (var (name, value) in own)
            Add(name, value);
    }

    /// <summary>Adds an entry; refused once the table has been read, or when the name is taken.</summary>
    public void Add(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_gate)
        {
            if (_entries.ContainsKey(name))
                throw new ArgumentException($"There is already a {_what} \"{name}\"; give the new one a name of its own.", nameof(name));
            if (_fixed)
                throw new InvalidOperationException($"The {_what} \"{name}\" comes too late: the game has started and its {_what}s are fixed. Register it before the first level is read.");
            _entries.Add(name, value);
        }
    }

    /// <summary>The entries, fixed from the first call on (never written again, so read without a lock).</summary>
    public IReadOnlyDictionary<string, T> Entries
    {
        get
        {
            if (!_fixed)
            {
                lock (_gate)
                    _fixed = true;
            }
            return _entries;
        }
    }

    /// <summary>The names, in order, for messages.</summary>
    public IReadOnlyList<string> Names => [.. Entries.Keys.Order(StringComparer.Ordinal)];
}
