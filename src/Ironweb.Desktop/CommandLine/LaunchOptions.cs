namespace Ironweb.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public float FixedStep { get; init; } = 1f / 60f;
    public double? QuitAfter { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The remote ad configuration's address, in place of the content's.</summary>
    public string? AdsConfigUrl { get; init; }
}
