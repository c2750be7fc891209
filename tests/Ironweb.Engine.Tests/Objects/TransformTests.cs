/*
 * Checks the arithmetic and tree rules of Transform: how a child's world pose follows its parents,
 * what reparenting preserves, and how children are looked up. Tests that need objects build a
 * small tree on a fresh engine and read the pose back without ticking, so changes must show at
 * once. Near compares positions and directions within a tolerance, since rotations leave small
 * rounding errors.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Objects;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_the_parents_pose()
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("parent");
        var child = parent.AddChild("child");
        // The expected position comes from scaling, turning, then moving this offset: (0, 0, 2)
        // becomes (0, 0, 4), then (4, 0, 0), then (14, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // Yaw 90 turns forward (+Z) to the right (+X); the scale doubles the offset.
        Near(new Vector3(14, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(Vector3.UnitY, child.Transform.Up);
        Near(-Vector3.UnitZ, child.Transform.Right);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var engine = GameEngine.Reset();
        var train = engine.CreateObject("train");
        train.Transform.Position = new Vector3(5, 1, -3);
        train.Transform.Rotation = MathEx.Euler(0, 45, 0);
        var player = engine.CreateObject("player");
        player.Transform.Position = new Vector3(6, 2, -3);
        player.Transform.Rotation = MathEx.Euler(10, 20, 0);

        player.Transform.SetParent(train.Transform);
        Near(new Vector3(6, 2, -3), player.Transform.Position);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(10, 20, 0), player.Transform.Rotation)) > 0.99999f);
        Assert.Same(train, player.Parent);

        // Moving the train by 10 along Z carries the player from z = -3 to 7, which shows that it
        // really hangs from the train.
        train.Transform.Position += new Vector3(0, 0, 10);
        Near(new Vector3(6, 2, 7), player.Transform.Position);

        // Leaving the parent keeps the place reached on the train, not the one held before
        // boarding, and puts the player back among the roots.
        player.Transform.SetParent(null);
        Near(new Vector3(6, 2, 7), player.Transform.Position);
        Assert.Null(player.Parent);
        Assert.Contains(player, player.Scene.Roots);

        var marker = engine.CreateObject("marker");
        marker.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local numbers are kept and the world pose changes instead; nothing is
        // recomputed, so the check can be exact.
        marker.Transform.SetParent(train.Transform, keepWorldPose: false);
        Assert.Equal(new Vector3(1, 0, 0), marker.Transform.LocalPosition);
    }

    [Fact]
    public void A_parent_cannot_become_the_child_of_its_own_descendant()
    {
        var engine = GameEngine.Reset();
        var a = engine.CreateObject("a");
        var b = a.AddChild("b");
        // Allowing this would close a loop, with a under b and b under a, and a walk up the
        // parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(80f, 200f, 5f)]
    [InlineData(0f, 270f, 90f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles may come back different yet mean the same turn, such as 350 and -10 degrees, so
        // the rotations rebuilt from them are compared and not the numbers.
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        var again = MathEx.Euler(back);
        var original = MathEx.Euler(x, y, z);
        Assert.True(MathF.Abs(Quaternion.Dot(original, again)) > 0.99999f, $"{x},{y},{z} came back as {back}");
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_towards_it()
    {
        var engine = GameEngine.Reset();
        var o = engine.CreateObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        // The target lies 10 units away along -Z at the same height, so the object must turn right
        // round and stay upright.
        o.Transform.LookAt(new Vector3(1, 1, -9));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Fact]
    public void Children_are_found_by_index_path_and_name()
    {
        var engine = GameEngine.Reset();
        var player = engine.CreateObject("player");
        var rig = player.AddChild("rig");
        var view = rig.AddChild("view");
        view.AddChild("mountA");
        var b = view.AddChild("mountB");
        // Indices count from zero at each level: rig, then view, then its second child. Index 2 is
        // past the end and gives null, not an exception.
        Assert.Same(b.Transform, player.Transform.ChildAt("0/0/1"));
        Assert.Null(player.Transform.ChildAt("0/0/2"));
        Assert.Same(b, player.FindChild("rig/view/mountB"));
        // Takes a bare name and finds it three levels down, whereas FindChild above was given the
        // path from the player.
        Assert.Same(b, player.FindDescendant("mountB"));
    }
}
