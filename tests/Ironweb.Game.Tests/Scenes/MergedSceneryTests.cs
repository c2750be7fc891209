using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Level;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Scenes;

/// <summary>A level's ground, track and props merged into a few meshes as it loads (<see cref="StaticBatching"/>).</summary>
public sealed class MergedSceneryTests
{
    private static List<MeshRenderer> RenderersUnder(SceneObject root)
    {
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found, includeHidden: true);
        return found;
    }

    private static int MergedVertices(StaticBatching batching) =>
        batching.Batches.Where(b => b.Visible && b.Mesh is not null && !b.IsBlobShadow).Sum(b => b.Mesh!.Positions.Length);

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_standing_scenery_is_merged_the_story_s_objects_are_not_and_a_prop_hidden_leaves_its_cell_s_mesh(int number)
    {
        var level = GameplayFixture.Open(number, GameFixture.AllOpen);
        level.RunUntilStaged();
        var engine = level.Game.Engine;
        var batching = engine.FindFirst<StaticBatching>(includeHidden: true);
        Assert.NotNull(batching);
        var place = batching!.Object.Parent!;

        // Every piece of the props, the track and the ground is merged but the ground cover (it has a
        // reach of its own, which the graphics quality shortens).
        foreach (var root in new[] { "Props", "Track", "Terrain" })
        {
            var pieces = RenderersUnder(place.FindChild(root)!).Where(r => float.IsPositiveInfinity(r.MaxDistance)).ToList();
            Assert.NotEmpty(pieces);
            Assert.All(pieces, r => Assert.Same(batching, r.BatchedBy));
        }
        Assert.All(RenderersUnder(place).Where(r => !float.IsPositiveInfinity(r.MaxDistance)), r => Assert.Null(r.BatchedBy));
        // What the errand picks up, opens or moves is the level's story: drawn by itself, so it goes when the story hides it.
        var story = engine.FindWithTag(LevelScript.ObjectiveTag);
        Assert.NotEmpty(story);
        Assert.All(story.SelectMany(RenderersUnder), r => Assert.Null(r.BatchedBy));

        // A prop hidden in play leaves its cell's mesh, and comes back with it.
        var list = new RenderList();
        list.Gather(engine);
        var before = MergedVertices(batching);
        var shed = place.FindChild("Props")!.Transform.GetChild(0).Object;
        var parts = RenderersUnder(shed).Where(r => r.WillDraw && !r.IsBlobShadow).ToList();
        Assert.NotEmpty(parts);
        shed.SetShown(false);
        list.Gather(engine);
        Assert.True(MergedVertices(batching) < before, "the hidden prop's vertices are still in its cell's mesh");
        Assert.DoesNotContain(batching.Batches.SelectMany(b => b.BatchSources), parts.Contains);
        Assert.DoesNotContain(list.Meshes.ToArray(), d => parts.Contains(d.Renderer));
        shed.SetShown(true);
        list.Gather(engine);
        Assert.Equal(before, MergedVertices(batching));
        Assert.All(parts, p => Assert.Contains(p, batching.Batches.SelectMany(b => b.BatchSources)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Merged_the_start_view_gathers_far_fewer_meshes_and_draws_every_piece_it_drew_unmerged(int number)
    {
        var counts = new int[2];
        var pieces = new HashSet<string>[2];
        foreach (var merge in new[] { false, true })
        {
            var level = GameplayFixture.Open(number, GameFixture.AllOpen, merge);
            level.RunUntilStaged();
            var list = new RenderList { DrawDistance = 160f };
            list.Gather(level.Game.Engine);
            var i = merge ? 1 : 0;
            counts[i] = list.MeshCount;
            // Each piece drawn, by where it stands: the merged ones through their cell's mesh.
            pieces[i] = list.Meshes.ToArray()
                .SelectMany(d => d.Renderer.BatchSources.Count > 0 ? d.Renderer.BatchSources.Where(s => s.WillDraw) : [d.Renderer])
                .Select(r => $"{r.Object.Name} {r.Transform.LocalToWorld.Translation}")
                .ToHashSet();
        }
        Assert.True(counts[1] * 2 < counts[0], $"level {number}: {counts[1]} meshes gathered merged, {counts[0]} unmerged");
        // A cell is culled as a whole, so it may hold pieces just out of view; none drawn unmerged is missing.
        Assert.Empty(pieces[0].Except(pieces[1]));
    }
}
