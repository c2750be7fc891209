namespace Ironweb.Engine.Rendering;

/// <summary>What hangs in the sky where the light comes from.</summary>
public enum SkyBody
{
    None,
    Sun,
    Moon,
}

/// <summary>The shape of a sky's clouds.</summary>
public enum CloudForm
{
    None,
    /// <summary>Separate puffs of cloud.</summary>
    Puffs,
    /// <summary>Long thin streaks across the sky.</summary>
    Streaks,
    /// <summary>A low even lid of grey.</summary>
    Overcast,
}

/// <summary>
/// What the sky shows besides its colours: the sun or moon where the scene's light comes from,
/// clouds, a band of haze along the horizon and stars. Everything is far away: it turns with the
/// view and never moves with the camera's position. Made from <see cref="Seed"/>, so a place's
/// sky is the same every time it is seen.
/// </summary>
public record struct SkyDetails
{
    public SkyBody Body;
    public ColorRgba BodyColor;

    /// <summary>The disc's width, degrees of view.</summary>
    public float BodySize;

    /// <summary>The soft light round the disc, also laid over the fog of the ground below it; black for none.</summary>
    public ColorRgba Glow;

    public CloudForm Clouds;
    public ColorRgba CloudColor;

    /// <summary>How much of the sky the clouds cover, 0 to 1.</summary>
    public float CloudCover;

    /// <summary>The band of haze that sits on the horizon; its alpha is how thick it is.</summary>
    public ColorRgba Haze;

    /// <summary>How many stars show, 0 (none) to 1 (a clear night far from any town).</summary>
    public float Stars;

    public int Seed;

    /// <summary>Whether there is anything to draw.</summary>
    public readonly bool IsEmpty => Body == SkyBody.None && Clouds == CloudForm.None && Haze.A <= 0f && Stars <= 0f;
}
