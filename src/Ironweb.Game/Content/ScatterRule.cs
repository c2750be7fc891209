namespace Ironweb.Game.Content;

/// <summary>
/// One kind of ground cover in a level's "scatter" list: what it is (see
/// <see cref="Models.GroundCover.Kinds"/>), how many stand in each hundred square metres, and
/// where: everywhere the level's ground reaches, or within <see cref="Radius"/> of
/// <see cref="At"/> (the debris by a wreck); only on ground no steeper than
/// <see cref="MaxSlope"/> (rise over run) and from <see cref="MinHeight"/> to
/// <see cref="MaxHeight"/> metres over the plain. None stands on the track's bed or on an errand's
/// object, whatever the rule says.
/// </summary>
public sealed class ScatterRule
{
    public string Kind { get; set; } = "";

    /// <summary>Items per hundred square metres, before the graphics quality thins them.</summary>
    public float Density { get; set; } = 1f;

    /// <summary>The middle of the patch, [x, z]; absent, everywhere.</summary>
    public float[]? At { get; set; }

    public float Radius { get; set; } = 30f;

    public float MaxSlope { get; set; } = 0.6f;

    /// <summary>Lowest ground used, metres from the plain (negative: below it).</summary>
    public float MinHeight { get; set; } = -1000f;

    /// <summary>Highest ground used, metres from the plain.</summary>
    public float MaxHeight { get; set; } = 1000f;

    /// <summary>The colour, "#rrggbb"; absent, the kind's own.</summary>
    public string? Color { get; set; }

    /// <summary>How big, as a factor of the kind's own size.</summary>
    public float Scale { get; set; } = 1f;
}
