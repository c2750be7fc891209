/*
 * Wraps one JSON object so that the set of fields read must match the set of fields present. Read
 * parses the text, hands a root wrapper to the caller's function and then calls Finish, which
 * rejects leftovers. The typed getters go through Field, which records the name and fails if it is
 * absent, and then check type and range themselves. A nested object is a separate wrapper with its
 * own record of reads, so Finish on the outer one sees only that the nested name was asked for.
 * Failures are thrown as ContentException.
 */
using System.Text.Json;

using Ironweb.Game.Content;

namespace Ironweb.Game.Ads;

/// <summary>
/// One JSON object of an advertising content file, read strictly: every field the code asks for
/// must be there with the right type, and a field the code never asks for (a typo, most likely)
/// is an error too. Errors name the file and the field's path.
/// </summary>
internal sealed class ContentObject
{
    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly string _file;
    /// <summary>
    /// Dotted path from the root, empty for the root itself.
    /// </summary>
    private readonly string _path;

    private ContentObject(string file, string path, JsonElement element)
    {
        _file = file;
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(path.Length == 0 ? "(file)" : path, "must be a JSON object");
        foreach (var property in element.EnumerateObject())
        {
            // JsonDocument keeps repeated names, so without this check a second value for a field
            // would go unnoticed.
            if (!_fields.TryAdd(property.Name, property.Value))
                throw Fail(PathOf(property.Name), "appears twice");
        }
    }

    /// <summary>Parses a file's text; <paramref name="file"/> names it in errors.</summary>
    public static T Read<T>(string file, string json, Func<ContentObject, T> read)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            // The parser counts lines from zero, hence the 1 added; the line is left out when the
            // parser gives none.
            var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new ContentException(file, "(file)", $"not readable JSON{where}", ex);
        }
        // The elements borrow the document's memory, so the function must return plain values and
        // not keep a ContentObject for later use.
        using (document)
        {
            var root = new ContentObject(file, string.Empty, document.RootElement);
            var result = read(root);
            // Reached only when the function succeeds, so a missing or mistyped field is reported
            // ahead of an unknown one.
            root.Finish();
            return result;
        }
    }

    public static T ReadFile<T>(string path, Func<ContentObject, T> read)
    {
        if (!File.Exists(path))
            throw new ContentException(path, "(file)", "the file is missing");
        return Read(path, ContentFile.ReadText(path), read);
    }

    public bool Bool(string name)
    {
        var value = Field(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(PathOf(name), "must be true or false"),
        };
    }

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = Field(name);
        // The kind is tested first because TryGetInt32 throws on anything but a number. Values
        // such as 2.5 or 3000000000 fail here, before the inclusive range check.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
            throw Fail(PathOf(name), "must be a whole number");
        if (number < min || number > max)
            throw Fail(PathOf(name), $"must be from {min} to {max}, not {number}");
        return number;
    }

    public double Number(string name, double min, double max)
    {
        var value = Field(name);
        // The finite test refuses literals such as 1e999, which can parse as infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
            throw Fail(PathOf(name), "must be a number");
        if (number < min || number > max)
            throw Fail(PathOf(name), $"must be from {min} to {max}, not {number}");
        return number;
    }

    public string String(string name, bool allowEmpty = true)
    {
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(PathOf(name), "must be a text in quotes");
        var text = value.GetString()!;
        // Trimming serves the test only: " a " is returned with its spaces.
        if (!allowEmpty && text.Trim().Length == 0)
            throw Fail(PathOf(name), "must not be empty");
        return text;
    }

    public List<string> Strings(string name)
    {
        var value = Field(name);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(PathOf(name), "must be a list of texts");
        var list = new List<string>();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index counts from zero, so a bad second item of "units" is reported as
            // "units[1]".
            if (item.ValueKind != JsonValueKind.String || item.GetString()!.Length == 0)
                throw Fail($"{PathOf(name)}[{i}]", "must be a text that is not empty");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }

    /// <summary>A map of name to number, each checked to lie in the range.</summary>
    public Dictionary<string, double> Numbers(string name, double min, double max)
    {
        var map = Object(name);
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        // Reading every key the map holds marks them all as read, so any name is accepted here and
        // Finish finds nothing left over.
        foreach (var key in map._fields.Keys)
            result[key] = map.Number(key, min, max);
        map.Finish();
        return result;
    }

    /// <summary>A nested object; its own fields are checked when the outer object is finished.</summary>
    public ContentObject Object(string name) => new(_file, PathOf(name), Field(name));

    /// <summary>Reads a nested object whole.</summary>
    public T Object<T>(string name, Func<ContentObject, T> read)
    {
        var inner = Object(name);
        var result = read(inner);
        inner.Finish();
        return result;
    }

    /// <summary>Fails on the first field that was never read.</summary>
    public void Finish()
    {
        foreach (var name in _fields.Keys)
        {
            if (!_read.Contains(name))
                throw Fail(PathOf(name), "is not a field of this file (misspelt?)");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw and the compiler
    /// sees that the path ends.
    /// </summary>
    public ContentException Fail(string field, string problem) => new(_file, field, problem);

    /// <summary>
    /// Within "a.b", the name "c" gives "a.b.c"; at the root it stays "c".
    /// </summary>
    public string PathOf(string name) => _path.Length == 0 ? name : $"{_path}.{name}";

    private JsonElement Field(string name)
    {
        _read.Add(name);
        // A field holding JSON null counts as present and is refused later by the getter's type
        // check.
        if (!_fields.TryGetValue(name, out var value))
            throw Fail(PathOf(name), "is missing");
        return value;
    }
}
