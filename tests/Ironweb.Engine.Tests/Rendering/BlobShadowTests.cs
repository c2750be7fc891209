/*
 * Checks that a blob shadow's disc lies just above the ground under its owner, tilts with the
 * slope, shrinks with height and disappears with its owner. The tests add a BlobShadow to an
 * object, run frames so that the disc is created and placed, then compare its transform with the
 * terrain's height and normal. DiscObject is therefore read only after frames have run.
 */
using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Tests.Physics;

namespace Ironweb.Engine.Tests.Rendering;

public class BlobShadowTests
{
    /// <summary>A round hill 4 m high in the middle of a 40 m square.</summary>
    private static World Hill()
    {
        var world = new World(1f / 60f);
        var field = new HeightField(new Vector2(-20f, -20f), 2f, 21, 21);
        field.Fill((x, z) => 4f * MathF.Exp(-((x * x) + (z * z)) / 60f));
        world.Engine.Physics.Terrain = field;
        return world;
    }

    [Fact]
    public void The_shadow_of_a_walker_lies_on_the_ground_under_it_and_tilts_with_the_slope_all_the_way_over_a_hill()
    {
        var world = Hill();
        var player = PlayerRig.Build(world.Engine.Scenes.Active, "player", new Vector3(3f, 0f, -16f));
        var shadow = player.AddComponent(new BlobShadow { Width = 0.5f, Length = 0.5f });
        world.Engine.Input.FeedKey(Key.W, true);
        var tilted = 0;
        for (var i = 0; i < 60 * 8; i++)
        {
            world.Host.Step();
            // The disc needs a moment to be created and laid, so the first two frames are not
            // judged.
            if (i < 2)
                continue;
            var feet = player.Transform.Position;
            var disc = shadow.DiscObject!.Transform;
            var physics = world.Engine.Physics;
            // The height is sampled under the disc itself, since on a slope even a few centimetres
            // of sideways offset would change the gap.
            var ground = physics.GroundHeightAt(disc.Position.X, disc.Position.Z);
            var normal = physics.GroundNormalAt(feet.X, feet.Z);
            Assert.True(new Vector2(disc.Position.X - feet.X, disc.Position.Z - feet.Z).Length() < 0.05f, $"the shadow is not under the walker at {feet}");
            Assert.InRange(disc.Position.Y - ground, 0.01f, 0.06f);
            // A dot product of 0.999 allows the disc to lean about 2.5 degrees away from the
            // ground's normal.
            Assert.True(Vector3.Dot(disc.Up, normal) > 0.999f, $"the shadow does not lie on the slope at {feet}");
            // Counts frames on ground steeper than about 14 degrees. Without the check after the
            // loop, a walk over nearly flat ground would pass and prove nothing about tilting.
            if (normal.Y < 0.97f)
                tilted++;
            Assert.True(disc.Object.GetComponent<MeshRenderer>()!.WillDraw);
        }
        Assert.True(player.Transform.Position.Z > 10f, "the walker did not cross the hill");
        Assert.True(tilted > 30, "the walk never met a slope");
    }

    /// <summary>
    /// The size falls in a straight line from 1 on the ground to 0.6 at the FadeHeight of 4: at
    /// height 2 it is 1 - 0.4 * 2 / 4 = 0.8. Above that it stays at 0.6 and the disc is no longer
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f)]
    [InlineData(2f, true, 0.8f)]
    [InlineData(3.9f, true, 0.61f)]
    [InlineData(4.5f, false, 0.6f)]
    public void A_shadow_shrinks_and_fades_as_its_object_rises_off_the_ground(float height, bool shown, float size)
    {
        var world = new World(1f / 60f);
        var crate = world.Engine.CreateObject("crate");
        crate.Transform.Position = new Vector3(2f, height, 5f);
        var shadow = crate.AddComponent(new BlobShadow { Width = 1f, Length = 2f, FadeHeight = 4f });
        world.Host.RunFrames(2);
        var disc = shadow.DiscObject!;
        Assert.Equal(shown, disc.GetComponent<MeshRenderer>()!.Visible);
        Assert.Equal(size, disc.Transform.LocalScale.X, 2);
        Assert.Equal(size * 2f, disc.Transform.LocalScale.Z, 2);
        // No terrain is set, so the ground is at 0 and the disc stays at the lift height however
        // high the crate is.
        Assert.Equal(BlobShadow.Lift, disc.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_static_shadow_stays_where_it_was_laid_a_moving_one_follows_and_both_go_with_their_hidden_owner()
    {
        var world = Hill();
        var rock = world.Engine.CreateObject("rock");
        rock.Transform.Position = new Vector3(-6f, 0f, 0f);
        var fixedShadow = rock.AddComponent(new BlobShadow { Static = true });
        var cart = world.Engine.CreateObject("cart");
        cart.Transform.Position = new Vector3(6f, 0f, 0f);
        var movingShadow = cart.AddComponent(new BlobShadow());
        world.Host.RunFrames(2);
        // Taken while the rock is at (-6, 0), where the hill is about 2.2 m high. At the new place
        // it is only about 0.76 m, so a disc laid again would drop by well over a metre.
        var laid = fixedShadow.DiscObject!.Transform.Position;
        rock.Transform.Position = new Vector3(-6f, 0f, 8f);
        cart.Transform.Position = new Vector3(6f, 0f, 8f);
        world.Host.RunFrames(2);
        // The static disc moved with its parent as any child does, but was not laid again on the new ground.
        Assert.Equal(laid.Y, fixedShadow.DiscObject.Transform.Position.Y, 4);
        var moved = movingShadow.DiscObject!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(6f, 8f), new Vector2(moved.X, moved.Z)) < 0.05f, $"the shadow did not follow: {moved}");
        Assert.InRange(moved.Y - world.Engine.Physics.GroundHeightAt(6f, 8f), 0.01f, 0.06f);

        // Both are shadows to the renderer, which leaves them out when the player switches shadows off.
        Assert.True(fixedShadow.DiscObject.GetComponent<MeshRenderer>()!.IsBlobShadow);
        Assert.True(movingShadow.DiscObject.GetComponent<MeshRenderer>()!.IsBlobShadow);

        cart.SetShown(false);
        // No frame runs after the owner is hidden, so the disc must stop drawing at once.
        Assert.False(movingShadow.DiscObject.GetComponent<MeshRenderer>()!.WillDraw);
    }
}
