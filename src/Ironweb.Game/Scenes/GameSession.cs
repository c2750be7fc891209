using Ironweb.Game.Ads;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>The data records that belong to the whole run: the saved record and the ad switches.</summary>
public sealed class GameSession
{
    public GameData Data { get; } = new();

    public MonetizationData Ads { get; } = new();
}
