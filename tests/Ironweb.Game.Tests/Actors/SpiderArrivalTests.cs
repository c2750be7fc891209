using System.Numerics;
using Ironweb.Game.Actors;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;

namespace Ironweb.Game.Tests.Actors;

/// <summary>Each train level's spider arrives as its level file says, played through the whole game by the bot.</summary>
public sealed class SpiderArrivalTests
{
    public static TheoryData<int> TrainLevels => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void The_hunt_starts_where_the_level_lets_the_spider_loose_and_walks_its_arrival_in_order(int level)
    {
        var data = LevelCatalog.Shipped[level];
        Vector3? huntStart = null;
        var reachedAtFirstLunge = -1;
        SpiderTrainAI? spider = null;
        var run = AutoplayFixture.Play(level, eachFrame: game =>
        {
            // This game's own spider, not one left over from an earlier game in the process.
            if (spider is null && game.Engine.Scenes.Active?.Name == SceneNames.Gameplay)
                spider = game.Engine.FindAll<SpiderTrainAI>(includeHidden: true).FirstOrDefault();
            if (spider is null || !spider.Object.ActiveInHierarchy)
                return;
            if (huntStart is null && spider.state == SpiderTrainAI.State.Chasing)
                huntStart = spider.Transform.Position;
            if (reachedAtFirstLunge < 0 && spider.Chase.Lunges > 0)
                reachedAtFirstLunge = spider.Chase.ArrivalReachedCount;
        });

        Assert.True(run.Logged($"autoplay: level {level} complete"));
        Assert.NotNull(huntStart);
        // A level whose script lets the spider loose starts the hunt at its chase point; the lair's
        // spider (level 9) takes it up from where it waits.
        var from = data.Script == "LevelHandler9" ? LevelVectors(data.Spider!) : data.SpiderChase!.Vector;
        var off = Flat(huntStart.Value - from);
        Assert.True(off < (data.Script == "LevelHandler9" ? 6f : 0.6f), $"the hunt began {off:0.0} units from {from}");
        // Every arrival point is walked before the spider lunges at all.
        Assert.Equal(data.SpiderArrival.Count, reachedAtFirstLunge);
    }

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void The_gunner_first_sees_the_spider_at_the_distance_and_bearing_the_level_file_gives(int level)
    {
        var band = LevelCatalog.Shipped[level].SpiderSighting;
        Assert.NotNull(band);
        var sighting = new SpiderSighting();
        var run = AutoplayFixture.Play(level, eachFrame: game => sighting.Watch(game.Engine));

        Assert.True(run.Logged($"autoplay: level {level} complete"));
        Assert.True(sighting.Seen, "the spider never came into the gun's view");
        Assert.InRange(sighting.Distance, band.Distance[0], band.Distance[1]);
        Assert.InRange(sighting.Bearing, band.Bearing[0], band.Bearing[1]);
    }

    private static Vector3 LevelVectors(float[] p) => new(p[0], p[1], p[2]);

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
