using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Advertising;

/// <summary>
/// What an ad on the screen says: a game's networks serve its own house ads (its shop, its levels)
/// rather than text about themselves. <paramref name="Heading"/> is the small line above the title
/// ("TRAIN SHOP"), <paramref name="Line"/> the sentence under it.
/// </summary>
public sealed record HouseAd(string Heading, string Title, string Line, ColorRgba Accent)
{
    /// <summary>Shown when the game has given no house ads.</summary>
    public static readonly HouseAd Default = new("ADVERTISEMENT", "Your ad here", "The game's own ad goes here.", ColorRgba.FromHex("#E8A33A"));
}
