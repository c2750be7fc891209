namespace Ironweb.Game.Content;

/// <summary>A content file (a level, the skins, the ad settings) that cannot be used, with the file and the field at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public ContentException(string file, string field, string problem, Exception inner)
        : base($"{file}: {field}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>
    /// A file the JSON reader could not turn into its record: the field is the reader's path
    /// ("(file)" for the file as a whole), the problem in words rather than .NET type names.
    /// </summary>
    public static ContentException FromJson(string file, System.Text.Json.JsonException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var field = ex.Path?.TrimStart('$', '.') is { Length: > 0 } path ? path : "(file)";
        var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
        var problem = ex.Message.Contains("could not be converted", StringComparison.Ordinal)
            ? $"holds a value of the wrong kind{where}"
            : $"is not readable{where}: {FirstSentence(ex.Message)}";
        return new ContentException(file, field, problem, ex);
    }

    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.');
    }

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
