using System.Globalization;
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;

namespace Ironweb.Game.Ads;

/// <summary>The game's own ads, which the simulated networks show: its shop's skins and its levels, in turn.</summary>
public static class HouseAds
{
    public static List<HouseAd> Make(SkinCatalog skins, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(levels);
        var ads = new List<HouseAd>();
        var trains = skins.TrainSkins.Where(static s => s.Price > 0).ToList();
        var guns = skins.GunSkins.Where(static s => s.Price > 0).ToList();
        var count = Math.Max(Math.Max(trains.Count, guns.Count), levels.Count);
        for (var i = 0; i < count; i++)
        {
            if (i < trains.Count)
                ads.Add(Skin("TRAIN SHOP", trains[i], "train"));
            if (i < levels.Count && i > 0)
                ads.Add(new HouseAd($"LEVEL {(i + 1).ToString(CultureInfo.InvariantCulture)}", levels[i].Name, "Can you outrun the spider train there?", ColorRgba.FromHex("#E8A33A")));
            if (i < guns.Count)
                ads.Add(Skin("GUN SHOP", guns[i], "gun"));
        }
        return ads.Count > 0 ? ads : [new HouseAd("IRONWEB", "Outrun the spider train", $"{levels.Count.ToString(CultureInfo.InvariantCulture)} levels of the line are waiting.", ColorRgba.FromHex("#E8A33A"))];
    }

    private static HouseAd Skin(string heading, SkinData skin, string what) =>
        new(heading, skin.Name, $"A new {what} skin for {skin.Price.ToString(CultureInfo.InvariantCulture)} coins.", ColorText.Parse(skin.Color));
}
