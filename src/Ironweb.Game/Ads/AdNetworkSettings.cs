namespace Ironweb.Game.Ads;

/// <summary>How a simulated ad network behaves: how long its ads take to load, how often they fill, how long its videos run.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Unscaled seconds from a load request to its answer (filled or not).</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>The share of load requests that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Fill rates for particular ad units or placements, in place of <see cref="FillRate"/>.</summary>
    public IReadOnlyDictionary<string, double> UnitFillRates { get; init; } = new Dictionary<string, double>();

    /// <summary>Ad units that always fill: the network's published test units.</summary>
    public IReadOnlyCollection<string> TestUnits { get; init; } = [];

    /// <summary>Unscaled seconds a rewarded video runs before it rewards the viewer.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Second network: the placement shown when no placement is named.</summary>
    public string DefaultPlacement { get; init; } = "video";

    /// <summary>Second network: placements that play rewarded videos.</summary>
    public IReadOnlyCollection<string> RewardedPlacements { get; init; } = [];

    /// <summary>Second network: placements that hold banners.</summary>
    public IReadOnlyCollection<string> BannerPlacements { get; init; } = [];

    /// <summary>Throws with the setting at fault when a value cannot work.</summary>
    public void Check()
    {
        if (!(LoadSeconds >= 0f) || !float.IsFinite(LoadSeconds))
            throw new ArgumentException($"loadSeconds must be a number of seconds of 0 or more, not {LoadSeconds}.");
        if (!(FillRate is >= 0 and <= 1))
            throw new ArgumentException($"fillRate must be between 0 and 1, not {FillRate}.");
        foreach (var (unit, rate) in UnitFillRates)
        {
            if (!(rate is >= 0 and <= 1))
                throw new ArgumentException($"the fill rate of \"{unit}\" must be between 0 and 1, not {rate}.");
        }
        if (!(RewardedSeconds > 0f) || !float.IsFinite(RewardedSeconds))
            throw new ArgumentException($"rewardedSeconds must be a number of seconds above 0, not {RewardedSeconds}.");
    }

    internal double FillRateOf(string unit) => UnitFillRates.TryGetValue(unit, out var rate) ? rate : FillRate;
}
