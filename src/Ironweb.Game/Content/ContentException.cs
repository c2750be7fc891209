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

    public string File { get; }

    public string Field { get; }

    public string Problem { get; }
}
