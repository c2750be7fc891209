namespace Ironweb.Game.Records;

/// <summary>A player's personal records on one level; a figure is null until a play has set it.</summary>
public sealed class LevelRecord
{
    /// <summary>Plays of the level that ended (won or lost).</summary>
    public int Plays { get; set; }

    public int Wins { get; set; }

    /// <summary>Fewest seconds of play from the lever's pull to the win.</summary>
    public float? BestLeverToWin { get; set; }

    /// <summary>Fewest shots fired in a win.</summary>
    public int? FewestShots { get; set; }

    /// <summary>The nearest the hunting spider came in a play that was still won (ground units).</summary>
    public float? ClosestCallSurvived { get; set; }

    /// <summary>True when the level was won on its first play.</summary>
    public bool FirstTryWin { get; set; }
}

/// <summary>Which records a play has just bettered (for the complete panel's "NEW BEST").</summary>
[Flags]
public enum RecordGains
{
    None = 0,
    LeverToWin = 1,
    FewestShots = 2,
    ClosestCall = 4,
    FirstTryWin = 8,
}
