using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Advertising;

/// <summary>
/// What an ad on the screen says: the simulated networks serve the game's own house ads (its skins,
/// its levels) rather than text about themselves. <paramref name="Heading"/> is the small line above
/// the title ("TRAIN SHOP"), <paramref name="Line"/> the sentence under it.
/// </summary>
public sealed record HouseAd(string Heading, string Title, string Line, ColorRgba Accent)
{
    /// <summary>Shown when the game has given no house ads.</summary>
    public static readonly HouseAd Default = new("IRONWEB", "Outrun the spider train", "Ten levels of the line are waiting.", ColorRgba.FromHex("#E8A33A"));
}
