namespace Ironweb.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const float DefaultFixedStep = 1f / 60f;

    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public float FixedStep { get; init; } = DefaultFixedStep;
    public double? QuitAfter { get; init; }
    public bool Verbose { get; init; }

    /// <summary>The remote ad configuration's address, in place of the content's.</summary>
    public string? AdsConfigUrl { get; init; }

    /// <summary>The window's size as written on the command line ("1280x720"); null for the default.</summary>
    public string? Window { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    public bool Fullscreen { get; init; }

    /// <summary>A file of scripted input to play.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>A scene to open directly instead of the start-up screen.</summary>
    public string? Scene { get; init; }

    /// <summary>The level that --scene Gameplay opens.</summary>
    public int? Level { get; init; }

    /// <summary>The level the bot plays from launch (null: a person plays).</summary>
    public int? Autoplay { get; init; }

    /// <summary>A replay file to play and check (null: the game is played).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The seed of the game's randomness (null: one taken from the clock, so each run differs).</summary>
    public int? Seed { get; init; }

    /// <summary>No sound at all.</summary>
    public bool Mute { get; init; }

    /// <summary>A level's standing scenery drawn piece by piece, not merged (see GameSession.MergesStandingScenery).</summary>
    public bool Unmerged { get; init; }
}
