namespace Ironweb.Game.Content;

/// <summary>
/// A level's sky besides its colours, in the look's "heavens": the sun or moon (where the light
/// comes from), its size, colour and glow, the clouds' form, colour and cover, the haze on the
/// horizon and the stars. Colours are "#rrggbb" or "#rrggbbaa" (the alpha is how strong).
/// </summary>
public sealed class LevelHeavens
{
    /// <summary>"sun", "moon" or "none".</summary>
    public string Body { get; set; } = "sun";

    /// <summary>Degrees of view across the disc.</summary>
    public float Size { get; set; } = 4f;

    public string Color { get; set; } = "#fff6e0";

    /// <summary>The light round the disc and on the haze below it.</summary>
    public string Glow { get; set; } = "#ffe6b060";

    /// <summary>"none", "puffs", "streaks" or "overcast".</summary>
    public string Clouds { get; set; } = "none";

    public string CloudColor { get; set; } = "#ffffffd0";

    /// <summary>How much of the sky the clouds cover, 0 to 1.</summary>
    public float Cover { get; set; } = 0.3f;

    /// <summary>The band of haze on the horizon (its alpha its thickness); "#00000000" for none.</summary>
    public string Haze { get; set; } = "#00000000";

    /// <summary>0 (none) to 1 (a clear night).</summary>
    public float Stars { get; set; }

    public static IReadOnlyList<string> Bodies { get; } = ["sun", "moon", "none"];

    public static IReadOnlyList<string> CloudForms { get; } = ["none", "puffs", "streaks", "overcast"];
}

/// <summary>What a level's ground is made of: the flat and gentle ground, and the steep faces (cuttings, pit walls, cliffs).</summary>
public sealed class LevelSurfaces
{
    public string Ground { get; set; } = "dirt";

    public string Steep { get; set; } = "rock";
}
