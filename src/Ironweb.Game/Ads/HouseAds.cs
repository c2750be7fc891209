/*
 * Builds the ad list and the ad presenter's wording from the string table passed to each call;
 * nothing is kept between calls, so a change of language needs both made again.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Strings;

namespace Ironweb.Game.Ads;

/// <summary>The game's own ads, which the simulated networks show: its shop's skins and its levels, in turn, in the player's language.</summary>
public static class HouseAds
{
    public static List<HouseAd> Make(StringTable t, SkinCatalog skins, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(levels);
        var ads = new List<HouseAd>();
        // Only skins with a price above zero are advertised, in catalogue order.
        var trains = skins.TrainSkins.Where(static s => s.Price > 0).ToList();
        var guns = skins.GunSkins.Where(static s => s.Price > 0).ToList();
        // The longest list sets the rounds and shorter ones drop out: 2 trains, 1 gun and 3 levels
        // give train 1, gun 1, train 2, level 2, level 3.
        var count = Math.Max(Math.Max(trains.Count, guns.Count), levels.Count);
        for (var i = 0; i < count; i++)
        {
            if (i < trains.Count)
                ads.Add(Skin(t, t["ads.trainShop"], trains[i], "ads.skin.train"));
            // Index 0 is skipped, so the first level gets no ad.
            if (i < levels.Count && i > 0)
                ads.Add(new HouseAd(t.Format("ads.level.heading", i + 1), LevelTexts.Name(t, levels[i]), t["ads.level.line"], ColorRgba.FromHex("#E8A33A")));
            if (i < guns.Count)
                ads.Add(Skin(t, t["ads.gunShop"], guns[i], "ads.skin.gun"));
        }
        // Without priced skins and with at most one level the loop adds nothing, so one ad for the
        // game itself keeps the list from being empty.
        return ads.Count > 0 ? ads : [new HouseAd(t["game.title"], t["ads.game.title"], t.Format("ads.game.line", levels.Count), ColorRgba.FromHex("#E8A33A"))];
    }

    /// <summary>The ad presenter's own words in the table's language.</summary>
    public static AdTexts Words(StringTable t)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The last text depends on n, so it is formatted at each call and holds on to t.
        return new AdTexts(t["ads.tag"], t["ads.playNow"], t["ads.close"], t["ads.rewardGranted"], n => t.Format("ads.rewardIn", n));
    }

    private static HouseAd Skin(StringTable t, string heading, SkinData skin, string lineKey) =>
        new(heading, LevelTexts.Skin(t, skin), t.Format(lineKey, t.Count(skin.Price)), ColorText.Parse(skin.Color));
}
