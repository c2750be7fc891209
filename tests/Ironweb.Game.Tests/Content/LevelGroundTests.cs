using System.Numerics;
using Ironweb.Game.Content;

namespace Ironweb.Game.Tests.Content;

public sealed class LevelGroundTests
{
    // Every level with a train, as many as the level files hold.
    public static TheoryData<int> TrainLevels => [.. Ironweb.Game.Content.LevelCatalog.Shipped.Where(l => l.PlayerTrain is not null).Select(l => l.Level)];

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void The_train_drives_on_its_graded_bed_from_the_parked_train_to_the_routes_end(int level)
    {
        var data = LevelCatalog.Shipped[level];
        var ground = new LevelGround(data);
        var path = ground.TrainPath();
        var grade = (data.Terrain ?? new LevelTerrain()).TrackGrade;
        var start = ground.Place(data.PlayerTrain!.Position);
        Assert.InRange(Flat(path[0] - start), 1f, TrackLine.Spacing * 1.3f);
        var last = data.TrainRoute[^1];
        Assert.True(Flat(path[^1] - new Vector3(last[0], 0f, last[2])) < 0.01f, "the path does not end at the route's last point");
        for (var i = 0; i < path.Count; i++)
        {
            // The ground under the rails is the bed itself.
            Assert.Equal(path[i].Y, ground.HeightAt(path[i].X, path[i].Z), 2);
            if (i == 0)
                continue;
            var run = Flat(path[i] - path[i - 1]);
            Assert.InRange(run, 0.5f, TrackLine.Spacing * 1.3f);
            Assert.True(MathF.Abs(path[i].Y - path[i - 1].Y) <= (grade * run) + 1e-3f, $"too steep at {path[i]}");
        }
    }

    /// <summary>A straight line north through a yard at height 2, then across a ridge 10 high.</summary>
    private static LevelData Crossing() => new()
    {
        PlayerTrain = new Pose { Position = [0f, 0f, 0f] },
        TrainRoute = [[0f, 0f, 60f], [0f, 0f, 120f], [0f, 0f, 180f], [0f, 0f, 240f]],
        Terrain = new LevelTerrain
        {
            Shapes = [new TerrainShape { Kind = "ridge", At = [-80f, 150f], To = [80f, 150f], Radius = 30f, Rise = 10f }],
            Flats = [new TerrainFlat { Min = [-20f, -30f], Max = [20f, 30f], Height = 2f }],
            TrackGrade = 0.03f,
        },
    };

    [Fact]
    public void The_line_is_level_through_its_yard_and_cuts_through_a_ridge_it_crosses()
    {
        var ground = new LevelGround(Crossing());
        // Level through the yard, and the yard with it.
        Assert.Equal(2f, ground.HeightAt(0f, -10f), 3);
        Assert.Equal(2f, ground.HeightAt(0f, 25f), 3);
        Assert.Equal(2f, ground.HeightAt(15f, 10f), 3);
        // At the ridge's crest the bed lies well below the land either side: a cutting.
        var bed = ground.HeightAt(0f, 150f);
        var aside = ground.HeightAt(30f, 150f);
        Assert.True(aside > bed + 3f, $"no cutting: bed {bed:0.0}, beside it {aside:0.0}");
        // The bed climbs no faster than its grade out of the yard towards the ridge.
        Assert.True(bed - 2f <= (0.03f * 120f) + 0.01f, $"the bed rose {bed - 2f:0.00} over 120 m");
        Assert.Equal(0f, ground.HeightAt(300f, -200f), 3);
    }

    [Fact]
    public void A_point_of_the_file_stands_its_height_over_the_ground()
    {
        var ground = new LevelGround(Crossing());
        var placed = ground.Place([30f, 1.5f, 150f]);
        Assert.Equal(ground.HeightAt(30f, 150f) + 1.5f, placed.Y, 3);
        Assert.Equal(new Vector2(30f, 150f), new Vector2(placed.X, placed.Z));
        // The lowest ground round a point is no higher than the ground at it.
        Assert.True(ground.LowestAround(30f, 150f, 8f) <= ground.HeightAt(30f, 150f));
    }

    public static TheoryData<string, float> Shapes => new()
    {
        // A hill is highest at its middle; a pit deepest; past their radius they leave the plain alone.
        { "hill", 7f }, { "mesa", 7f }, { "pit", -7f }, { "terraces", 9f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_round_shape_rises_or_sinks_by_its_rise_at_its_middle_and_ends_at_its_radius(string kind, float rise)
    {
        var ground = new LevelGround(new LevelData { Terrain = new LevelTerrain { Height = 1f, Shapes = [new TerrainShape { Kind = kind, At = [10f, 10f], Radius = 20f, Rise = rise, Steps = 3 }] } });
        Assert.Equal(1f + rise, ground.HeightAt(10f, 10f), 2);
        Assert.Equal(1f, ground.HeightAt(10f, 31f), 3);
        Assert.Equal(1f, ground.HeightAt(-20f, 10f), 3);
        var halfway = ground.HeightAt(20f, 10f) - 1f;
        Assert.True(MathF.Abs(halfway) > 0.1f && MathF.Abs(halfway) < MathF.Abs(rise) + 1e-3f, $"{kind} halfway: {halfway}");
    }

    [Theory]
    [InlineData("terraces", 12f)]
    [InlineData("pit", -12f)]
    public void A_stepped_shape_climbs_in_level_benches_with_steep_faces_between(string kind, float rise)
    {
        // Four steps over 40 m: walking in from the edge, the height holds on each bench and jumps at each face.
        var ground = new LevelGround(new LevelData { Terrain = new LevelTerrain { Shapes = [new TerrainShape { Kind = kind, At = [0f, 0f], Radius = 40f, Rise = rise, Steps = 4 }] } });
        var levels = new List<float>();
        for (var x = 40f; x >= 0f; x -= 0.25f)
        {
            var h = ground.HeightAt(x, 0f);
            if (levels.Count == 0 || MathF.Abs(h - levels[^1]) > 0.5f)
                levels.Add(h);
        }
        // The plain, then each step's bench (with the faces' few samples between): the height only ever moves one way.
        Assert.Equal(0f, ground.HeightAt(38f, 0f), 3);
        Assert.Equal(rise / 4f, ground.HeightAt(29f, 0f), 2);
        Assert.Equal(rise / 2f, ground.HeightAt(19f, 0f), 2);
        Assert.Equal(rise, ground.HeightAt(0f, 0f), 2);
        Assert.True(levels.Zip(levels.Skip(1)).All(p => MathF.Sign(p.Second - p.First) == MathF.Sign(rise)), string.Join(", ", levels));
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
