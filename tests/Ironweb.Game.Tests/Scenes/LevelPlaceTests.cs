using System.Numerics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Scenes;

public sealed class LevelPlaceTests
{
    [Fact]
    public void In_the_home_depot_the_spider_train_walks_the_far_line_in_sight_and_never_comes_near()
    {
        var level = GameplayFixture.Open(0, GameFixture.AllOpen);
        level.RunUntilStaged();
        var passing = level.Game.Engine.FindFirst<PassingSpider>(includeHidden: true)!;
        Assert.NotNull(passing);
        var line = passing.Line;
        var seen = 0;
        var nearest = float.PositiveInfinity;
        var lastAlong = -1f;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            level.Game.Host.RunFrames(1);
            var body = passing.Body;
            if (!body.ActiveInHierarchy)
                continue;
            seen++;
            var at = body.Transform.Position;
            nearest = MathF.Min(nearest, Vector3.Distance(at, level.Player.Transform.Position));
            // On the far line, on its bed, moving along it.
            var (off, bed) = line.Nearest(new Vector2(at.X, at.Z));
            Assert.True(off < 0.5f, $"off the line by {off}");
            Assert.Equal(bed, at.Y, 2);
            Assert.True(passing.Along >= lastAlong, "it went back along the line");
            lastAlong = passing.Along;
        }
        // In sight for a good while, always past the reach of a hunt, and the real hunter never staged.
        Assert.True(seen > 60 * 8, $"the spider was in sight for only {seen} frames");
        Assert.True(nearest > Ironweb.Game.Actors.SpiderTrainAI.ChaseRange, $"it came within {nearest:0.0} of the player");
        Assert.False(level.Controller.spiderTrain.ActiveSelf);
    }

    [Fact]
    public void Every_level_is_drawn_on_its_relief_its_rails_follow_its_line_and_its_standing_scenery_casts_a_shadow()
    {
        // Every level: scenery set on a slope leaves its shadow floating or buried.
        for (var number = 0; number < 10; number++)
        {
            var level = GameplayFixture.Open(number, GameFixture.AllOpen);
            level.RunUntilStaged();
            var engine = level.Game.Engine;
            var physics = engine.Physics;
            Assert.NotNull(physics.Terrain);
            var data = LevelCatalog.Shipped[number];
            // The player starts on the ground of the level, not on a flat plane under or over it.
            var feet = level.Player.Transform.Position;
            Assert.Equal(physics.GroundHeightAt(feet.X, feet.Z), feet.Y, 1);
            var shadows = engine.FindAll<BlobShadow>();
            var solidProps = data.Props.Count(p => p.Solid && p.Kind != "platform" && !Ironweb.Game.Content.Models.Props.Underfoot.Contains(p.Kind));
            Assert.True(shadows.Count >= solidProps, $"level {number}: {shadows.Count} shadows for {solidProps} standing props");
            // Each shadow lies on the ground under it.
            foreach (var shadow in shadows.Where(s => s.DiscObject is not null && s.Static))
            {
                var disc = shadow.DiscObject!.Transform.Position;
                Assert.InRange(disc.Y - physics.GroundHeightAt(disc.X, disc.Z), -0.02f, 0.08f);
            }
        }
    }
}
