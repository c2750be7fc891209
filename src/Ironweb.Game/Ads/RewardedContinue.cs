using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Ads;

/// <summary>
/// How a watched rewarded video reaches the continue offer of the in-level interface. While the
/// offer is open, the interface offers its operation that grants the continue (its
/// OnSuccessfullWatchVideo) and withdraws it when the offer closes or its scene goes. The game
/// manager's OnWatchVideoReward takes the grant and runs it, so one finished video grants one
/// continue and a second video grants nothing. The grant is kept in the engine's session.
/// </summary>
public static class RewardedContinue
{
    /// <summary>Opens the offer: a watched video will run <paramref name="grant"/>.</summary>
    public static void Offer(GameEngine engine, Action grant) => GameSession.Of(engine).ContinueGrant = grant;

    /// <summary>Closes the offer; with <paramref name="onlyThis"/>, only when that grant is the open one.</summary>
    public static void Withdraw(GameEngine engine, Action? onlyThis = null)
    {
        var session = GameSession.Of(engine);
        if (onlyThis is null || session.ContinueGrant == onlyThis)
            session.ContinueGrant = null;
    }

    /// <summary>True while an offer is open.</summary>
    public static bool IsOpen(GameEngine engine) => GameSession.Of(engine).ContinueGrant is not null;

    /// <summary>Runs and clears the grant; false when no offer was open.</summary>
    public static bool TryGrant(GameEngine engine)
    {
        var session = GameSession.Of(engine);
        var grant = session.ContinueGrant;
        session.ContinueGrant = null;
        if (grant is null)
            return false;
        grant();
        return true;
    }
}
