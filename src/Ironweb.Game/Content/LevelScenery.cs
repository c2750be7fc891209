namespace Ironweb.Game.Content;

/// <summary>
/// The lie of the land, in a level file's "terrain" section: the plain's height, the shapes
/// raised or dug into it, the flat yards, and how steep the track may climb. The track's bed is
/// cut and banked into whatever the shapes make, so the line runs through cuttings and over
/// embankments on its own. Points are [x, z] on the ground plane; heights are world metres.
/// </summary>
public sealed class LevelTerrain
{
    /// <summary>Height of the plain the shapes stand on.</summary>
    public float Height { get; set; }

    public List<TerrainShape> Shapes { get; set; } = [];

    /// <summary>Level ground at a given height: yards, platforms' surrounds, a farm's rise.</summary>
    public List<TerrainFlat> Flats { get; set; } = [];

    /// <summary>The steepest the track may climb, metres per metre of run.</summary>
    public float TrackGrade { get; set; } = 0.035f;

    /// <summary>Colours laid over the ground colour: on steep faces, on high ground, in low ground, and in patches.</summary>
    public TerrainColors Colors { get; set; } = new();
}

/// <summary>One shape in the land. Kinds and what they read:</summary>
/// <remarks>
/// "hill": a rounded rise at <see cref="At"/> of <see cref="Radius"/> and <see cref="Rise"/> (below 0, a hollow);
/// "mesa": the same with a flat top and steep sides;
/// "ridge": a long rise from <see cref="At"/> to <see cref="To"/>, <see cref="Radius"/> wide each side, <see cref="Rise"/> high (below 0, a gully);
/// "pit": a stepped hole at <see cref="At"/>, <see cref="Radius"/> across its rim, <see cref="Rise"/> deep (a negative number), in <see cref="Steps"/> terraces;
/// "terraces": a quarried hill at <see cref="At"/>, <see cref="Radius"/> across its foot, <see cref="Rise"/> high, cut into <see cref="Steps"/> level benches with steep faces between;
/// "waves": gentle rolling over everything, <see cref="Rise"/> high, a crest every <see cref="Radius"/> metres;
/// "tilt": the land rising <see cref="Rise"/> metres per metre towards <see cref="To"/> (a direction), from <see cref="At"/>, for <see cref="Radius"/> metres at most.
/// </remarks>
public sealed class TerrainShape
{
    public string Kind { get; set; } = "";
    public float[] At { get; set; } = [0f, 0f];
    public float[]? To { get; set; }
    public float Radius { get; set; } = 20f;
    public float Rise { get; set; }
    public int Steps { get; set; } = 3;
}

/// <summary>A rectangle of level ground, from [x, z] to [x, z], at <see cref="Height"/>, meeting the land round it over <see cref="Margin"/> metres.</summary>
public sealed class TerrainFlat
{
    public float[] Min { get; set; } = [];
    public float[] Max { get; set; } = [];
    public float Height { get; set; }
    public float Margin { get; set; } = 8f;
}

public sealed class TerrainColors
{
    /// <summary>Steep faces: cuttings, pit walls, hillsides.</summary>
    public string Steep { get; set; } = "#7a6e62";

    /// <summary>Ground well above the plain.</summary>
    public string High { get; set; } = "#8a8a70";

    /// <summary>Ground well below the plain.</summary>
    public string Low { get; set; } = "#5e5444";

    /// <summary>Patches scattered over the ground (grass, sand, ash).</summary>
    public string Patch { get; set; } = "#6d7048";
}
