namespace Ironweb.Game.Content.Models;

/// <summary>The ground cover kinds a level's scatter may name.</summary>
public static class GroundCover
{
    /// <summary>The thickest a rule may ask for: more would cost the frame more than it shows.</summary>
    public const float MostPerHundredSquareMetres = 40f;

    public static IReadOnlyList<string> Kinds { get; } = ["grass", "stones", "scrub", "dead-tree", "rubble", "bones", "puddle", "debris"];
}
