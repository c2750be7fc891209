namespace Ironweb.Game.Content;

/// <summary>A level file that cannot be played, with the file and the field at fault.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public LevelDataException(string file, string field, string problem, Exception inner)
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
