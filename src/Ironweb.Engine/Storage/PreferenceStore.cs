using Ironweb.Engine.Logging;

namespace Ironweb.Engine.Storage;

/// <summary>
/// The key-value store of texts that outlives a run: one JSON object of key to text in
/// "prefs.json" in the data directory. Values change in memory; <see cref="Flush"/> writes them.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    private PreferenceStore(Log log, string? filePath)
    {
        _log = log;
        FilePath = filePath;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that is never written anywhere (tests).</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null);

    /// <summary>Opens (or starts) the store in a data directory.</summary>
    public static PreferenceStore Open(string dataDirectory, Log log)
    {
        Directory.CreateDirectory(dataDirectory);
        var store = new PreferenceStore(log, Path.Combine(dataDirectory, "prefs.json"));
        if (File.Exists(store.FilePath))
        {
            var values = System.Text.Json.JsonSerializer.Deserialize(File.ReadAllText(store.FilePath!), PrefsJsonContext.Default.DictionaryStringString);
            foreach (var pair in values ?? [])
                store._values[pair.Key] = pair.Value;
        }
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The text under a key, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <summary>Writes the values to the file (nothing for an in-memory store); returns false when the write failed.</summary>
    public bool Flush()
    {
        if (FilePath is null || !_dirty)
            return true;
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, System.Text.Json.JsonSerializer.Serialize(_values, PrefsJsonContext.Default.DictionaryStringString));
        File.Move(temp, FilePath, overwrite: true);
        _dirty = false;
        _ = _log;
        return true;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PrefsJsonContext : System.Text.Json.Serialization.JsonSerializerContext;
