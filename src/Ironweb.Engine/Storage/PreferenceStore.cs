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
/// Writes are atomic: the new text goes to a temporary file of this writer's own and is flushed to
/// the disk, the file it replaces is kept as "prefs.json.bak", the new file is renamed over
/// "prefs.json" and the folder is synced so that the rename itself lasts. At every instant
/// "prefs.json" holds either the old or the new complete text. The backup is only ever replaced
/// by a file that <see cref="KeepsBackup"/> accepts, so it stays the newest good one. A file that
/// cannot be read (not JSON, not a regular file) is moved aside (as
/// "prefs.json.unreadable-DATE-TIME") with a warning, never overwritten; the backup is then tried
/// the same way. A well-formed regular file past 16 MB is read whole: the keys the opener keeps
/// stay, the rest are dropped, and the whole file is moved aside as "prefs.json.oversized-DATE-TIME".
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>The name of the store's file in the data directory.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _leaveUnreadable;
    private bool _toldNotSaved;
    private Func<string, bool>? _keepsKey;

    private PreferenceStore(Log log, string? filePath)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = filePath;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Says whether the values of the file a write replaces are worth keeping as the backup; the
    /// game accepts only a file whose saved record reads. Unset, every readable file is.
    /// </summary>
    public Func<IReadOnlyDictionary<string, string>, bool>? KeepsBackup { get; set; }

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
    /// <param name="keepsKey">
    /// Which keys are the game's: when the file has grown past 16 MB with entries of no use to the
    /// game, the game's are kept and the rest dropped (the whole file is kept aside). Unset, every
    /// key is kept.
    /// </param>
    public static PreferenceStore Open(string dataDirectory, Log log, Func<string, bool>? keepsKey = null)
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
        ProbeWritable(folder, TempName(path));
        // A write cut short leaves only temporary files; the real ones are always whole.
        foreach (var temp in Directory.GetFiles(folder, FileName + "*.tmp"))
            TryDelete(temp);

        var store = new PreferenceStore(log, path) { _keepsKey = keepsKey };
        var backup = path + ".bak";
        if (store.TryLoad(path))
        {
            // An oversized file was trimmed to what the game keeps; that is written at once.
            store.Flush();
            return store;
        }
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
    public static PreferenceStore OpenUnwritable(string dataDirectory, Log log, Func<string, bool>? keepsKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        var store = new PreferenceStore(log, path) { _leaveUnreadable = true, _keepsKey = keepsKey };
        if (!store.TryLoad(path) && store.TryLoad(path + ".bak"))
            log.Warning($"Preferences read from the backup \"{path}.bak\".");
        return store;
    }

    /// <summary>
    /// Opens the store of a folder this copy of the game may not write to (it could not take the
    /// folder's lock, so another copy may be writing there): the record is read, and nothing is
    /// ever written, moved or deleted. <paramref name="reason"/> says why, in the log and to the player.
    /// </summary>
    /// <exception cref="StorageException">A file in the folder cannot be opened.</exception>
    public static PreferenceStore OpenReadOnly(string dataDirectory, Log log, string reason, Func<string, bool>? keepsKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        var store = OpenUnwritable(dataDirectory, log, keepsKey);
        store.NotSavedReason = reason;
        return store;
    }

    /// <summary>Why nothing this run changes is saved; null when the store writes its file.</summary>
    public string? NotSavedReason { get; private set; }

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
        if (NotSavedReason is not null)
        {
            if (!_toldNotSaved)
                _log.Warning($"Progress is not saved this run: {NotSavedReason}");
            _toldNotSaved = true;
            return false;
        }
        var temp = TempName(FilePath);
        var backup = FilePath + ".bak";
        var backupTemp = TempName(backup);
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            StoreFile.WriteDurably(temp, Serialize(_values));
            FolderOwner.Share(temp, folder);
            if (ReadKeepable(FilePath) is { } replaced)
            {
                // The backup is swapped in by a rename too, so it is never half written either.
                StoreFile.WriteDurably(backupTemp, replaced);
                FolderOwner.Share(backupTemp, folder);
                File.Move(backupTemp, backup, overwrite: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            StoreFile.SyncFolder(folder);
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

    /// <summary>
    /// The text under <paramref name="key"/> in the backup file, read afresh; null when there is no
    /// backup, it cannot be read, or it lacks the key. Nothing is moved or changed.
    /// </summary>
    public string? GetBackupString(string key)
    {
        if (FilePath is null)
            return null;
        var backup = FilePath + ".bak";
        try
        {
            if (StoreFile.Read(backup) is not { } bytes)
                return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            return Parse(bytes, values) is null && values.TryGetValue(key, out var value) ? value : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The backup \"{backup}\" cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The bytes of the file a write is about to replace, when they deserve to become the backup.</summary>
    private byte[]? ReadKeepable(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = StoreFile.Read(path);
        }
        catch (NotAStoreFileException)
        {
            return null;
        }
        if (bytes is null)
            return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Parse(bytes, values) is not null)
            return null;
        return KeepsBackup is null || KeepsBackup(values) ? bytes : null;
    }

    /// <summary>A temporary name no other writer uses, so that two writers never rename each other's half-written file.</summary>
    private static string TempName(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.tmp";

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
        byte[]? bytes = null;
        string? problem;
        var oversized = false;
        string? tooLarge = null;
        try
        {
            bytes = StoreFile.Read(path);
            if (bytes is null)
                return false;
            problem = null;
        }
        catch (NotAStoreFileException ex) when (ex.IsTooLarge)
        {
            // A plain file, only far bigger than a store of ours: read whole, the record in it counts.
            (bytes, problem) = ReadOversized(path, ex.Message);
            oversized = problem is null;
            tooLarge = ex.Message;
        }
        catch (NotAStoreFileException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The preferences file \"{path}\" cannot be opened: {ex.Message}", ex);
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (problem is null && Parse(bytes, values) is { } unreadable)
            problem = tooLarge is null ? unreadable : $"{tooLarge}, and {unreadable}";
        if (problem is null && oversized)
            return LoadTrimmed(path, bytes!.LongLength, values);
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

    private static (byte[]? Bytes, string? Problem) ReadOversized(string path, string tooLarge)
    {
        try
        {
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return (null, $"{tooLarge}, and cannot be read whole: {ex.Message}");
        }
    }

    /// <summary>
    /// A well-formed file past the size limit: the game's own entries are kept, what the game does
    /// not use is dropped, and the whole file is kept aside so that nothing is lost.
    /// </summary>
    private bool LoadTrimmed(string path, long length, Dictionary<string, string> values)
    {
        var dropped = 0;
        foreach (var (key, value) in values)
        {
            if (_keepsKey is null || _keepsKey(key))
                _values[key] = value;
            else
                dropped++;
        }
        var size = (length / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
        var kept = _values.Count <= 8
            ? string.Join(", ", _values.Keys.Order(StringComparer.Ordinal))
            : $"{_values.Count.ToString(CultureInfo.InvariantCulture)} of them";
        if (_leaveUnreadable)
        {
            _log.Warning($"The preferences file \"{path}\" is {size} MB; the game's entries ({kept}) were read from it and {dropped.ToString(CultureInfo.InvariantCulture)} others left out.");
            return true;
        }
        var aside = MoveAside(path, "oversized");
        _dirty = true;
        var others = dropped == 1 ? "1 entry" : $"{dropped.ToString(CultureInfo.InvariantCulture)} entries";
        _log.Warning($"The preferences file \"{path}\" is {size} MB, far more than the game keeps: the game's entries ({kept}) were kept and {others} the game does not use dropped. The whole file was moved to \"{aside}\".");
        return true;
    }

    private static string MoveAside(string path, string why = "unreadable")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.{why}-{stamp}-{n}";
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
