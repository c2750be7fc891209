using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Ironweb.Engine.Logging;

namespace Ironweb.Engine.Storage;

/// <summary>
/// The key-value store of texts that outlives a run: one JSON object of key to text in
/// "prefs.json" in the data directory. Values change in memory; <see cref="Flush"/> writes them.
/// </summary>
/// <remarks>
/// Writes are atomic: the new text goes to "prefs.json.tmp" and is flushed to the disk, the file
/// it replaces is kept as "prefs.json.bak", and then the new file is renamed over "prefs.json". At
/// every instant "prefs.json" holds either the old or the new complete text, and the backup holds
/// the one before. A file that cannot be read is moved aside (as "prefs.json.unreadable-DATE-TIME")
/// with a warning, never overwritten; the backup is then tried the same way.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The name of the store's file in the data directory.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _leaveUnreadable;

    private PreferenceStore(Log log, string? filePath)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = filePath;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>How many keys the store holds.</summary>
    public int Count => _values.Count;

    /// <summary>A store that is never written anywhere (tests).</summary>
    public static PreferenceStore InMemory(Log log) => new(log, null);

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/>, creating the folder when it is missing.
    /// An unreadable "prefs.json" is moved aside and the backup used instead; when neither can be
    /// read the store starts empty.
    /// </summary>
    /// <exception cref="StorageException">The folder cannot be created or written, or a file in it cannot be opened.</exception>
    public static PreferenceStore Open(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.GetFullPath(dataDirectory);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StorageException($"The data folder \"{folder}\" cannot be created: {ex.Message}", ex);
        }
        ProbeWritable(folder, path + ".tmp");
        // A write cut short leaves only temporary files; the real ones are always whole.
        TryDelete(path + ".bak.tmp");

        var store = new PreferenceStore(log, path);
        var backup = path + ".bak";
        if (store.TryLoad(path))
            return store;
        if (store.TryLoad(backup))
        {
            log.Warning($"Preferences restored from the backup \"{backup}\".");
            // Put a complete prefs.json back at once; the backup stays as it is.
            store._dirty = true;
            store.Flush();
        }
        return store;
    }

    /// <summary>
    /// Opens the store in a folder that can be read but not written (a full disk, a folder the
    /// player may not write): the record found there is loaded and no file is moved or deleted. A
    /// later <see cref="Flush"/> tries to write and logs when it cannot, so saving resumes once the
    /// folder can be written again.
    /// </summary>
    /// <exception cref="StorageException">A file in the folder cannot be opened.</exception>
    public static PreferenceStore OpenUnwritable(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        var store = new PreferenceStore(log, path) { _leaveUnreadable = true };
        if (!store.TryLoad(path) && store.TryLoad(path + ".bak"))
            log.Warning($"Preferences read from the backup \"{path}.bak\".");
        return store;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The text under a key, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <summary>
    /// Writes the values to the file (nothing for an in-memory store, nothing when no value changed
    /// since the last write). Returns false when the write failed: the error is logged with the
    /// file's name, the values stay in memory (a later flush tries again) and the file on the disk
    /// is left as it was.
    /// </summary>
    public bool Flush()
    {
        if (FilePath is null || !_dirty)
            return true;
        var temp = FilePath + ".tmp";
        var backup = FilePath + ".bak";
        var backupTemp = backup + ".tmp";
        try
        {
            WriteDurably(temp, Serialize(_values));
            if (File.Exists(FilePath))
            {
                // The backup is swapped in by a rename too, so it is never half written either.
                WriteDurably(backupTemp, File.ReadAllBytes(FilePath));
                File.Move(backupTemp, backup, overwrite: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The preferences could not be written to \"{FilePath}\": {ex.Message}");
            TryDelete(temp);
            TryDelete(backupTemp);
            return false;
        }
    }

    private static void ProbeWritable(string folder, string probe)
    {
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.WriteByte((byte)'{');
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk lets the file be made but not written; the empty file must not stay.
            TryDelete(probe);
            throw new StorageException($"The data folder \"{folder}\" cannot be written: {ex.Message}", ex);
        }
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }

    /// <summary>Loads a file when it exists and reads as it should; an unreadable one is moved aside. False when nothing was loaded.</summary>
    private bool TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The preferences file \"{path}\" cannot be opened: {ex.Message}", ex);
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var problem = Parse(bytes, values);
        if (problem is null)
        {
            foreach (var (key, value) in values)
                _values[key] = value;
            return true;
        }

        if (_leaveUnreadable)
        {
            _log.Warning($"The preferences file \"{path}\" cannot be read ({problem}); it is left as it is.");
            return false;
        }
        var aside = MoveAside(path);
        _log.Warning($"The preferences file \"{path}\" cannot be read ({problem}); it was moved to \"{aside}\".");
        return false;
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The unreadable preferences file \"{path}\" cannot be moved aside: {ex.Message}", ex);
        }
        return aside;
    }

    /// <summary>Reads a JSON object of key to text; returns what is wrong with it, or null when it is fine.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, string> into)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
            bytes = bytes[bom.Length..];
        if (!Utf8.IsValid(bytes))
            return "it is not valid UTF-8";
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read())
                return "it is empty";
            if (reader.TokenType != JsonTokenType.StartObject)
                return $"it holds {Describe(reader.TokenType)}, not an object";
            while (true)
            {
                if (!reader.Read())
                    return "it ends early";
                if (reader.TokenType == JsonTokenType.EndObject)
                    break;
                var key = reader.GetString()!;
                if (!reader.Read())
                    return "it ends early";
                if (reader.TokenType != JsonTokenType.String)
                    return $"the value of \"{key}\" is {Describe(reader.TokenType)}, not text";
                // A key that comes twice keeps its last value.
                into[key] = reader.GetString()!;
            }
            if (reader.Read())
                return "something follows the object";
            return null;
        }
        catch (JsonException ex)
        {
            return $"it is not well-formed JSON: {ex.Message}";
        }
        catch (InvalidOperationException ex)
        {
            return $"it is not well-formed JSON: {ex.Message}";
        }
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    private static byte[] Serialize(Dictionary<string, string> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + (values.Count * 32));
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteString(key, values[key]);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }
}
