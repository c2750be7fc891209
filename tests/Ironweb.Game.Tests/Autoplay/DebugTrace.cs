using Ironweb.Engine.Objects;
using Ironweb.Game.Level;
using Xunit.Abstractions;

namespace Ironweb.Game.Tests.Autoplay;

public sealed class DebugTrace(ITestOutputHelper output)
{
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(8)]
    [InlineData(6)]
    [InlineData(4)]
    public void Trace(int level)
    {
        var next = 0.0;
        AutoplayFixture.Play(level, eachFrame: g =>
        {
            var t = g.Engine.Clock.UnscaledTime;
            if (t < next || g.Engine.Scenes.Active.Name != "Gameplay" || GamePlayHandler.instance is null)
                return;
            next = t + 1.0;
            var p = GamePlayHandler.instance.player;
            var marked = string.Join(",", g.Engine.FindWithTag("Level").Select(o => $"{o.Name}@{o.LayerName}/{o.ActiveInHierarchy}/{o.Transform.Position}"));
            output.WriteLine($"{t:0.0} player {p.ActiveSelf} {p.Tag} {p.Transform.Position} marked [{marked}] item {Ironweb.Game.Actors.PlayerHandlerScript.instance?.item?.Name} cp {GamePlayHandler.instance.CurrentCheckPoint}");
        });
    }
}
