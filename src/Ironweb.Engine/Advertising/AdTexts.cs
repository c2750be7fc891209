using System.Globalization;

namespace Ironweb.Engine.Advertising;

/// <summary>The words the ad presenter writes itself, given by the game in its language.</summary>
/// <param name="Tag">The small mark on every ad ("Ad").</param>
/// <param name="PlayNow">The call on a big banner.</param>
/// <param name="Close">The full-screen ad's close button.</param>
/// <param name="RewardGranted">Shown when a rewarded video has run to its end.</param>
/// <param name="RewardIn">The countdown of a rewarded video, from the whole seconds left.</param>
public sealed record AdTexts(string Tag, string PlayNow, string Close, string RewardGranted, Func<int, string> RewardIn)
{
    public static readonly AdTexts English = new("Ad", "PLAY NOW", "CLOSE", "Reward granted", static n => string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", n));
}
