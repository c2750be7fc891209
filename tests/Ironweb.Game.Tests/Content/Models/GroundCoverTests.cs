/*
 * Checks where GroundCover.Place spreads its items, with the shipped levels as input. The local
 * Place helper builds a level's data, ground and sampled height field; the tests pass these on
 * with a list of keep-outs and a share, where 1 gives the full cover, and examine the list that
 * comes back. Equal input must give an equal list, and a smaller share must give a part of the
 * full one.
 */
using System.Numerics;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Content.Models;

public sealed class GroundCoverTests
{
    public static TheoryData<int> Levels => [.. LevelCatalog.Shipped.Select(l => l.Level)];

    /// <summary>
    /// Indexes the catalog by level number, which works because levels are numbered from 0 without
    /// gaps. The field is sampled from the ground, and item heights are checked against the field.
    /// </summary>
    private static (LevelData Data, LevelGround Ground, Ironweb.Engine.Physics.HeightField Field) Place(int level)
    {
        var data = LevelCatalog.Shipped[level];
        var ground = LevelGround.Of(data);
        return (data, ground, LevelPlace.SampleGround(data, ground));
    }

    /// <summary>
    /// Each shipped level's cover: the same list from the same file, some of every rule's kind,
    /// and none of it on the track's bed, on an errand's object or on the player's start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_s_cover_is_made_the_same_each_time_and_keeps_off_the_track_and_the_objects(int level)
    {
        var (data, ground, field) = Place(level);
        var items = GroundCover.Place(data, ground, field, [], 1f);
        // Compares item by item in order, so the order of the list must repeat too.
        Assert.Equal(items, GroundCover.Place(data, ground, field, [], 1f));
        foreach (var kind in data.Scatter.Select(r => r.Kind).Distinct())
            Assert.Contains(items, i => i.Kind == kind);

        var objects = GroundCover.ObjectPoints(data);
        foreach (var item in items)
        {
            // Seen from above: the world's Z becomes Y here, which is why the height is later
            // asked for at p.X, p.Y.
            var p = new Vector2(item.Position.X, item.Position.Z);
            foreach (var line in ground.Lines)
                Assert.True(line.Nearest(p).Distance >= GroundCover.TrackClearance, $"a {item.Kind} at {p} stands on the track");
            foreach (var o in objects)
                Assert.True(Vector2.Distance(o, p) >= GroundCover.ObjectClearance, $"a {item.Kind} at {p} stands on the object at {o}");
            // On the ground, not floating over it or sunk in it.
            Assert.Equal(field.HeightAt(p.X, p.Y), item.Position.Y, 3);
        }
    }

    [Fact]
    public void Another_seed_spreads_the_cover_otherwise()
    {
        var (data, ground, field) = Place(4);
        // Ground and field are reused, so the land and the track lines stay the same under the new
        // seed.
        var reseeded = new LevelData { Look = new LevelLook { Seed = data.Look.Seed + 1 }, Scatter = data.Scatter, Player = data.Player, Objects = data.Objects };
        var first = GroundCover.Place(data, ground, field, [], 1f);
        var other = GroundCover.Place(reseeded, ground, field, [], 1f);
        Assert.NotEqual(first.Select(i => i.Position).Take(50), other.Select(i => i.Position).Take(50));
    }

    /// <summary>A lower quality keeps fewer items, and those it keeps stand where the higher quality has them: nothing jumps about when the quality changes.</summary>
    [Fact]
    public void A_lower_quality_keeps_a_share_of_the_same_items()
    {
        var (data, ground, field) = Place(1);
        var all = GroundCover.Place(data, ground, field, [], 1f);
        var low = GroundCover.Place(data, ground, field, [], GroundCover.ShareFor(Ironweb.Game.State.GraphicsSettings.Preset(Ironweb.Game.State.GraphicsQuality.Low)));
        // For 1000 items at full share, the low preset must keep between 80 and 250.
        Assert.InRange(low.Count, all.Count * 0.08, all.Count * 0.25);
        var everywhere = all.ToHashSet();
        Assert.All(low, i => Assert.Contains(i, everywhere));
    }

    [Fact]
    public void A_keep_out_round_a_prop_is_left_bare_and_a_patch_rule_stays_in_its_patch()
    {
        var (data, ground, field) = Place(3);
        // Written out by hand, so it must follow the centre of the patch rule in level 3's file.
        var wreck = new Vector2(-10f, 32f);
        // Finds the first rule tied to a place, or -1 if there is none. All debris is then
        // measured against this rule's radius, so a second debris rule elsewhere in the level
        // would fail the test.
        var patchRule = data.Scatter.FindIndex(r => r.At is not null);
        Assert.True(patchRule >= 0, "level 3 spreads debris round its wreck");
        // No prop need stand here; the circle alone must keep items out. One exactly 12 from the
        // centre would still pass.
        var keepout = new GroundCover.Keepout(new Vector2(40f, -40f), 12f);
        var items = GroundCover.Place(data, ground, field, [keepout], 1f);
        Assert.DoesNotContain(items, i => Vector2.Distance(new Vector2(i.Position.X, i.Position.Z), keepout.Centre) < keepout.Radius);
        var debris = items.Where(i => i.Kind == "debris").ToList();
        Assert.NotEmpty(debris);
        Assert.All(debris, i => Assert.True(Vector2.Distance(new Vector2(i.Position.X, i.Position.Z), wreck) <= data.Scatter[patchRule].Radius + 0.01f));
    }
}
