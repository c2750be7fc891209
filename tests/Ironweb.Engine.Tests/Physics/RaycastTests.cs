/*
 * Pins down what a ray cast reports and what it passes over: range, layers, triggers, hidden or
 * disabled colliders, and which object is named when a collider belongs to a body. Each test makes
 * a World first, because the static Box and Sphere helpers add to the current engine, then casts
 * from a known point so that the distance can be worked out by hand. No frame is stepped between a
 * change and the next cast, so the tests also require that moves, reparenting and switches count
 * at once.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void Reports_the_nearest_of_two_colliders_in_line_with_point_normal_and_distance()
    {
        var world = new World();
        // The farther box is created first, so a cast that returned the first collider made would
        // fail.
        World.Box("far", new Vector3(0, 0, 10), Vector3.One);
        World.Sphere("near", new Vector3(0, 0, 5), 0.5f);

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.AllRaycastable, out var hit));
        Assert.Equal("near", hit.Object.Name);
        // The sphere's centre is at 5 and its radius 0.5, so the ray meets it at 4.5, with the
        // normal facing back along the ray.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // From behind the sphere, the box is first.
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, 100f, Layers.AllRaycastable, out hit));
        Assert.Equal("far", hit.Object.Name);
        // The start at z = 6 is past the sphere's far side at 5.5; the box's face at 9.5 is then
        // 3.5 away.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The near face of the unit box is at 4.5, so the two ranges fall 0.1 short of it and 0.1
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Stops_at_the_range_limit(float range, bool expected)
    {
        var world = new World();
        World.Box("target", new Vector3(0, 0, 5), Vector3.One);
        Assert.Equal(expected, world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, range, Layers.AllRaycastable, out _));
    }

    [Fact]
    public void Layer_masks_select_and_layer_two_is_always_skipped()
    {
        var world = new World();
        var interact = World.Box("lever", new Vector3(0, 0, 8), Vector3.One);
        // This has to come before the mask is built, since the mask is looked up by the same name.
        interact.Layer = LayerNamed("ToInteract");
        var wall = World.Box("wall", new Vector3(0, 0, 4), Vector3.One);

        // The wall stands in front of the lever, so a hit on the lever shows that the mask let the
        // ray through the wall.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, Layers.Mask("ToInteract"), out var hit));
        Assert.Equal("lever", hit.Object.Name);

        wall.Layer = Layers.IgnoreRaycast;
        // A mask of -1 has every bit set, the ignored layer's included, and the wall is still
        // passed over.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out hit));
        Assert.Equal("lever", hit.Object.Name);
        interact.Layer = Layers.IgnoreRaycast;
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out _));
    }

    /// <summary>The layer with this name, naming a free one when the game has not (the layer table is shared by the whole run).</summary>
    private static int LayerNamed(string name)
    {
        var layer = Layers.NameToLayer(name);
        if (layer >= 0)
            return layer;
        // Searches from the top down and stops at 8, so a lower layer is never taken even when it
        // has no name. An empty name marks a layer as free, and once defined here it is found by
        // the lookup above on later calls.
        for (var free = Layers.Count - 1; free >= 8; free--)
        {
            if (Layers.LayerToName(free).Length == 0)
            {
                Layers.Define(free, name);
                return free;
            }
        }
        throw new InvalidOperationException("No free layer.");
    }

    [Fact]
    public void Reports_the_object_of_the_body_a_child_collider_belongs_to()
    {
        var world = new World();
        var train = world.Engine.CreateObject("train");
        train.AddComponent(new PhysicsBody { IsKinematic = true });
        var wagon = train.AddChild("wagon");
        var roof = World.Box("roof", Vector3.Zero, Vector3.One, wagon);
        roof.Transform.LocalPosition = new Vector3(0, 0, 6);
        World.Box("post", new Vector3(3, 0, 0), Vector3.One);

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out var hit));
        // The body sits two levels above the collider, so the hit names the train, while the
        // collider still leads to the roof itself. The post has no body over it and is reported as
        // itself.
        Assert.Equal("train", hit.Object.Name);
        Assert.Equal("roof", hit.Collider.Object.Name);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 50f, -1, out hit));
        Assert.Equal("post", hit.Object.Name);
    }

    [Theory]
    [InlineData(true, "zone")]
    [InlineData(false, "wall")]
    public void Triggers_are_hit_as_the_setting_says(bool hitTriggers, string expected)
    {
        var world = new World();
        // The zone stands in front of the wall, so the setting alone decides which of them the ray
        // reports.
        World.Box("zone", new Vector3(0, 0, 3), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        World.Box("wall", new Vector3(0, 0, 6), Vector3.One);
        world.Engine.Scenes.Active.QueriesHitTriggers = hitTriggers;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out var hit));
        Assert.Equal(expected, hit.Object.Name);
    }

    [Fact]
    public void Skips_hidden_objects_and_switched_off_colliders_and_follows_moves_parents_and_scale()
    {
        var world = new World();
        var near = World.Box("near", new Vector3(0, 0, 3), Vector3.One);
        var far = World.Box("far", new Vector3(0, 0, 9), Vector3.One);
        near.SetShown(false);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out var hit));
        Assert.Equal("far", hit.Object.Name);
        far.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out _));

        // A child collider moves when its parent moves and grows with the parent's scale.
        var parent = world.Engine.CreateObject("parent");
        var child = World.Box("child", Vector3.Zero, Vector3.One, parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        parent.Transform.LocalScale = new Vector3(2f);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out hit));
        // The parent's scale of 2 doubles both the local offset of 5 and the half size of 0.5.
        Assert.Equal(9f, hit.Distance, 3); // centre at 10, half size 1
        parent.Transform.Position = new Vector3(20, 0, 0);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out _));
        Assert.True(world.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 50f, -1, out hit));
        Assert.Equal("child", hit.Object.Name);
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // standing: its side
    [InlineData(90f, 1.5f)]  // tipped along the ray: its end cap
    public void Hits_rotated_capsules_on_their_surface(float pitchDegrees, float expectedDistanceFromFour)
    {
        var world = new World();
        var pole = world.Engine.CreateObject("pole");
        pole.Transform.Position = new Vector3(0, 0, 4);
        pole.Transform.Rotation = MathEx.Euler(pitchDegrees, 0, 0);
        // The height of 3 includes the round ends: tipped over, the capsule reaches 1.5 from its
        // centre, so the ray meets it at 4 - 1.5 = 2.5. Standing, only the radius counts, giving
        // 3.5.
        pole.AddComponent(new CapsuleCollider(0.5f, 3f));
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, -1, out var hit));
        Assert.Equal(4f - expectedDistanceFromFour, hit.Distance, 3);
    }
}

public class ColliderOwnershipTests
{
    [Fact]
    public void A_collider_reparented_under_a_body_is_reported_as_the_body_and_moves_with_it()
    {
        var world = new World();
        var crate = World.Box("crate", new Vector3(0, 0.5f, 5), Vector3.One);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f, -1, out var hit));
        Assert.Equal("crate", hit.Object.Name);

        var wagon = world.Engine.CreateObject("wagon");
        wagon.AddComponent(new PhysicsBody { IsKinematic = true });
        // The wagon is not moved, so the same ray still meets the crate and only the reported
        // owner can differ.
        crate.Transform.SetParent(wagon.Transform);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f, -1, out hit));
        Assert.Equal("wagon", hit.Object.Name);

        // Ownership has to be worked out again on leaving the body too, or the hit would still
        // name the wagon.
        crate.Transform.SetParent(null);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, 50f, -1, out hit));
        Assert.Equal("crate", hit.Object.Name);
    }
}
