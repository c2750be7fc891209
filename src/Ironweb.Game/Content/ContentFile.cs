using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironweb.Engine.Storage;

namespace Ironweb.Game.Content;

/// <summary>
/// How every content file is read: as a plain file under a size limit (a pipe or a device in its
/// place is refused at once, not waited on), and with no <c>null</c> anywhere in it.
/// </summary>
public static class ContentFile
{
    /// <summary>The largest content file read; the biggest level file is under 10 KB.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The file's text.</summary>
    /// <exception cref="ContentException">The file is missing, is not a plain file, is too big or cannot be read.</exception>
    public static string ReadText(string path)
    {
        try
        {
            return RegularFile.ReadText(path, MaxBytes);
        }
        catch (FileNotFoundException ex)
        {
            throw new ContentException(path, "(file)", "the file is missing", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "(file)", $"cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Refuses a <c>null</c> anywhere in the text, naming its field (<c>objects.Lamp.kind</c>,
    /// <c>sidings[0][1]</c>): no field of a content file takes one, and one left in would reach
    /// the checks as a missing part. Text that is not JSON is left for the reader to report.
    /// </summary>
    public static void RefuseNulls(string file, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 64,
        });
        // One entry per open object or array: the name of its current field or the index of its current item.
        var path = new List<(string? Name, int Index)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        path[^1] = (reader.GetString(), -1);
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        path.RemoveAt(path.Count - 1);
                        continue;
                }
                // A value: in a list it is the next item.
                if (path.Count > 0 && path[^1].Name is null)
                    path[^1] = (null, path[^1].Index + 1);
                if (reader.TokenType == JsonTokenType.Null)
                    throw new ContentException(file, FieldOf(path), "is null; give it a value, or leave out a field that may be left out");
                if (reader.TokenType is JsonTokenType.StartObject)
                    path.Add((string.Empty, -1));
                else if (reader.TokenType is JsonTokenType.StartArray)
                    path.Add((null, -1));
            }
        }
        catch (JsonException)
        {
            // Not JSON: the file's reader names where.
        }
    }

    private static string FieldOf(List<(string? Name, int Index)> path)
    {
        var field = new StringBuilder();
        foreach (var (name, index) in path)
        {
            if (name is null)
                field.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else if (name.Length > 0)
                field.Append(field.Length == 0 ? "" : ".").Append(name);
        }
        return field.Length == 0 ? "(file)" : field.ToString();
    }
}
