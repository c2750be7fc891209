namespace Ironweb.Game.Ads;

/// <summary>An advertising content file that cannot be used, with the file and the field at fault.</summary>
public sealed class AdContentException : Exception
{
    public AdContentException(string file, string field, string problem)
        : base($"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public AdContentException(string file, string field, string problem, Exception inner)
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
