namespace Ironweb.Engine.Rendering;

/// <summary>A procedural surface pattern a material lays over its base colour.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Horizontal bands, alternating the base and pattern colours.</summary>
    Stripes,
    /// <summary>A three-dimensional checkerboard.</summary>
    Checks,
    /// <summary>Plates of the base colour with seams of the pattern colour between them.</summary>
    Panels,
}

/// <summary>
/// How a surface looks: a base colour, an optional pattern with its second colour and size, and a
/// glow. A material is plain data that any number of renderers share; changing it changes them all.
/// </summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(ColorRgba color) => Color = color;

    /// <summary>The material renderers without one are drawn with.</summary>
    public static Material Default { get; } = new(new ColorRgba(0.8f, 0.8f, 0.8f));

    public string Name { get; set; } = "Material";

    public ColorRgba Color { get; set; } = ColorRgba.White;

    public SurfacePattern Pattern { get; set; }

    /// <summary>The second colour of the pattern.</summary>
    public ColorRgba PatternColor { get; set; } = ColorRgba.Black;

    /// <summary>Pattern repeats per world unit.</summary>
    public float PatternScale { get; set; } = 1f;

    /// <summary>The colour the surface glows with, unaffected by light and fog-dimmed only.</summary>
    public ColorRgba Emission { get; set; } = ColorRgba.Black;

    /// <summary>How strongly <see cref="Emission"/> is added (0 = no glow).</summary>
    public float EmissionStrength { get; set; }

    /// <summary>
    /// How much of each layer of the scene's <see cref="SurfaceTexture"/> (grain, pebbles, streaks,
    /// blotches) darkens and lightens faces that look up: 0 none, 0.5 from half to one and a half
    /// times the colour. All zero, the surface has no detail and costs nothing for it.
    /// </summary>
    public System.Numerics.Vector4 Detail { get; set; }

    /// <summary>The same for faces that stand up (walls, cut faces); unset, <see cref="Detail"/>.</summary>
    public System.Numerics.Vector4? SteepDetail { get; set; }

    /// <summary>Repeats of the surface texture per world unit.</summary>
    public float DetailScale { get; set; } = 0.25f;

    /// <summary>Most surfaces <see cref="Looks"/> may hold: each vertex names its own by its alpha.</summary>
    public const int MaxLooks = 32;

    /// <summary>
    /// For a mesh merged from many surfaces (<see cref="StaticBatching"/>): the surfaces, all but
    /// their colours, which are in the mesh's vertices; each vertex's alpha (0, 1/255, 2/255 ...)
    /// says which of these it takes its pattern, glow and detail from, and the mesh is opaque.
    /// Null for any other material.
    /// </summary>
    public IReadOnlyList<Material>? Looks { get; init; }

    /// <summary>Whether the surface takes any detail from the texture.</summary>
    public bool HasDetail => Detail != System.Numerics.Vector4.Zero || (SteepDetail is { } steep && steep != System.Numerics.Vector4.Zero);

    /// <summary>Gives the material its surface detail (<see cref="Detail"/>, <see cref="SteepDetail"/>, <see cref="DetailScale"/>) and returns it.</summary>
    public Material WithDetail(System.Numerics.Vector4 detail, float scale, System.Numerics.Vector4? steep = null)
    {
        Detail = detail;
        SteepDetail = steep;
        DetailScale = scale;
        return this;
    }

    public static Material Solid(ColorRgba color, string name = "Material") => new(color) { Name = name };

    public static Material Patterned(ColorRgba color, SurfacePattern pattern, ColorRgba patternColor, float scale, string name = "Material") =>
        new(color) { Pattern = pattern, PatternColor = patternColor, PatternScale = scale, Name = name };

    public static Material Glowing(ColorRgba color, ColorRgba emission, float strength, string name = "Material") =>
        new(color) { Emission = emission, EmissionStrength = strength, Name = name };

    public override string ToString() => $"Material \"{Name}\"";
}
