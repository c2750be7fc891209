namespace Ironweb.Game.Ads;

/// <summary>
/// How a watched rewarded video reaches the continue offer of the in-level interface. While the
/// offer is open, the interface sets <see cref="Grant"/> to its operation that grants the
/// continue (its OnSuccessfullWatchVideo) and clears it when the offer closes or its scene goes.
/// The game manager's OnWatchVideoReward takes the grant and runs it, so one finished video
/// grants one continue and a second video grants nothing.
/// </summary>
public static class RewardedContinue
{
    /// <summary>The grant of the open continue offer, or null while no offer is open.</summary>
    public static Action? Grant { get; set; }

    /// <summary>Runs and clears the grant; false when no offer was open.</summary>
    public static bool TryGrant()
    {
        var grant = Grant;
        Grant = null;
        if (grant is null)
            return false;
        grant();
        return true;
    }
}
