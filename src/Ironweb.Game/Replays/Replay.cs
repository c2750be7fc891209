using System.Reflection;

namespace Ironweb.Game.Replays;

/// <summary>How a recorded level ended.</summary>
public enum ReplayOutcome : byte
{
    /// <summary>The player left the level before it was won or lost.</summary>
    Left = 0,
    Won = 1,
    Lost = 2,
}

/// <summary>
/// A recorded level: everything the level's play depended on at its start (the game's build, the
/// level file, the seed, the saved game and settings in force) and what was fed to it each frame
/// (the frame's time and its input, with keys written as the actions they were bound to), then how
/// it ended and the final state that a replay must reach again.
/// </summary>
public sealed class Replay
{
    /// <summary>The build that recorded it; a replay is only played by the same one.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>SHA-256 of the level file it was played on.</summary>
    public string LevelHash { get; init; } = "";

    public int Level { get; init; }

    /// <summary>The seed the game's randomness took at the level's start.</summary>
    public int Seed { get; init; }

    /// <summary>The saved game's text at the level's start (what the level reads of it: first play, progress).</summary>
    public string GameData { get; init; } = "";

    /// <summary>The settings' text at the level's start (difficulty, look sensitivity, key bindings).</summary>
    public string Settings { get; init; } = "";

    /// <summary>Where a retry from the train started the level (the errands done, the countdown then); null for a start from the beginning.</summary>
    public Level.LeverState? RetryFrom { get; init; }

    /// <summary>The window's size in pixels while it was played (the interface's layout, where the mouse points).</summary>
    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    /// <summary>Seconds since 1970 (UTC) when it was recorded.</summary>
    public long RecordedAt { get; init; }

    public ReplayOutcome Outcome { get; set; }

    /// <summary>The level's state at its end, written out exactly (see <see cref="LevelRunWatch"/>).</summary>
    public string FinalState { get; set; } = "";

    /// <summary>Frames from the start to the end.</summary>
    public int FrameCount { get; set; }

    /// <summary>The frames as <see cref="ReplayFrames"/> writes them.</summary>
    public byte[] Frames { get; set; } = [];

    /// <summary>What the level's play showed of the player: the personal records are taken from it.</summary>
    public LevelRunStats Stats { get; set; } = new();

    /// <summary>This build's version, as a replay names it.</summary>
    public static string ThisGameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "unknown";
}

/// <summary>What one play of a level showed: the figures the personal records and achievements read.</summary>
public sealed record LevelRunStats
{
    /// <summary>Seconds of play from the lever's pull to the win (NaN when there was no win or no lever).</summary>
    public float LeverToWinSeconds { get; init; } = float.NaN;

    /// <summary>Shots the player's guns fired.</summary>
    public int Shots { get; init; }

    /// <summary>Shots that landed on the spider.</summary>
    public int Hits { get; init; }

    /// <summary>The fewest ground units the hunting spider came to what it hunted (infinity when it never hunted).</summary>
    public float ClosestCall { get; init; } = float.PositiveInfinity;

    /// <summary>Seconds left on the level's clock at its end.</summary>
    public float TimeLeft { get; init; } = float.NaN;
}
