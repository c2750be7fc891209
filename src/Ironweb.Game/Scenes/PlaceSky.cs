using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;

namespace Ironweb.Game.Scenes;

/// <summary>A level look's heavens as the renderer's sky: the level check has already refused a name or colour it does not know.</summary>
internal static class PlaceSky
{
    public static SkyDetails Of(LevelLook look)
    {
        if (look.Heavens is not { } heavens)
            return default;
        return new SkyDetails
        {
            Body = heavens.Body switch { "sun" => SkyBody.Sun, "moon" => SkyBody.Moon, _ => SkyBody.None },
            BodyColor = ColorRgba.FromHex(heavens.Color),
            BodySize = heavens.Size,
            Glow = ColorRgba.FromHex(heavens.Glow),
            Clouds = heavens.Clouds switch { "puffs" => CloudForm.Puffs, "streaks" => CloudForm.Streaks, "overcast" => CloudForm.Overcast, _ => CloudForm.None },
            CloudColor = ColorRgba.FromHex(heavens.CloudColor),
            CloudCover = heavens.Cover,
            Haze = ColorRgba.FromHex(heavens.Haze),
            Stars = heavens.Stars,
            Seed = look.Seed,
        };
    }
}
