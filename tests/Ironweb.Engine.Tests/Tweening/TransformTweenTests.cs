/*
 * Checks tweens that move, turn, scale, shake and colour objects, by running a TweenWorld for a
 * counted number of fixed frames and inspecting the result. Where the path matters as well as the
 * end, a HookProbe on the object samples its transform through the AfterFrame hook. Frame counts
 * are chosen from duration divided by frame step, so changing either one means recounting the
 * frames.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;

namespace Ironweb.Engine.Tests.Tweening;

public class TransformTweenTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angle in degrees between two rotations. The absolute value is needed because q and -q are
    /// the same rotation, and the clamp because rounding can push the dot product just past 1,
    /// where Acos gives NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathEx.Rad2Deg;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Rotating_from_350_to_10_degrees_goes_through_0(int axis)
    {
        var world = new TweenWorld(0.05f);
        var spinner = world.Engine.CreateObject("Spinner");
        var from = new Vector3[] { new(350, 0, 0), new(0, 350, 0), new(0, 0, 350) }[axis];
        var to = new Vector3[] { new(10, 0, 0), new(0, 10, 0), new(0, 0, 10) }[axis];
        spinner.Transform.LocalEulerAngles = from;
        var angles = new List<float>();
        // Wrapping makes 350 read as -10, so the short way round stays between -10 and 10, while
        // the long way would pass through values near 180.
        spinner.AddComponent<HookProbe>().AfterFrame = () => angles.Add(MathEx.Wrap180(spinner.Transform.LocalEulerAngles[axis]));
        var tween = Tween.LocalRotateTo(spinner.Transform, to, 1f).SetEase(Ease.Linear);

        // The tween needs 20 frames of 0.05 s; five more leave room for it to finish.
        world.Host.RunFrames(25);

        Assert.True(tween.IsComplete);
        Assert.All(angles, a => Assert.InRange(a, -10.01f, 10.01f));
        // 20 degrees over 20 linear frames is one degree a frame, so the tenth frame lands on
        // zero.
        Assert.Contains(angles, a => MathF.Abs(a) < 0.01f);
        // Rotations are compared instead of Euler angles, since different angle triples can
        // describe the same orientation.
        Assert.True(AngleBetween(MathEx.Euler(to), spinner.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Look_at_ends_facing_the_point_with_up_kept_upward()
    {
        var world = new TweenWorld(0.1f);
        var holder = world.Engine.CreateObject("Holder");
        // The parent is turned and moved and the head starts with some roll, so a look worked out
        // in local space, or one that kept the roll, would fail below.
        holder.Transform.LocalRotation = MathEx.Euler(0, 70, 0);
        holder.Transform.LocalPosition = new Vector3(-3, 0, 2);
        var head = holder.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(1, 2, 3);
        head.Transform.LocalRotation = MathEx.Euler(20, 200, 10);
        var point = new Vector3(5, -1, 7);

        var tween = Tween.LookAt(head.Transform, point, 0.5f, Vector3.UnitY);
        world.Host.RunFrames(6);

        Assert.True(tween.IsComplete);
        // The direction is taken from the head's world position, because the point is given in
        // world space.
        var facing = Vector3.Normalize(point - head.Transform.Position);
        AssertNear(facing, head.Transform.Forward);
        Assert.True(Vector3.Dot(head.Transform.Up, Vector3.UnitY) > 0f);
        Assert.True(MathF.Abs(head.Transform.Right.Y) < 1e-4f, "a look without roll keeps right level");
    }

    [Fact]
    public void Moving_and_scaling_reach_their_exact_ends_under_a_moved_parent()
    {
        var world = new TweenWorld(0.1f);
        var parent = world.Engine.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathEx.Euler(0, 90, 0);
        var a = parent.AddChild("A");
        var b = parent.AddChild("B");
        var c = parent.AddChild("C");

        // The target is in world space, while the parent is moved and turned. The result passes
        // through the parent's transform, so it is checked with a tolerance; the two local tweens
        // must match exactly.
        Tween.MoveTo(a.Transform, new Vector3(1, 2, 3), 0.5f);
        Tween.LocalMoveTo(b.Transform, new Vector3(0.3f, 0.7f, -0.1f), 0.5f);
        // OutBack overshoots its target on the way, yet the last frame must still leave the exact
        // end value.
        Tween.ScaleTo(c.Transform, new Vector3(0.1f, 2.7f, 3f), 0.5f).SetEase(Ease.OutBack);
        // Five frames of 0.1 s equal the duration, with no spare frame to finish in.
        world.Host.RunFrames(5);

        AssertNear(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(0.3f, 0.7f, -0.1f), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.1f, 2.7f, 3f), c.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_stays_within_its_strength_and_comes_back_to_where_it_started(bool fadeOut)
    {
        var world = new TweenWorld(1f / 60f);
        var origin = new Vector3(4, 5, 6);
        var shaken = world.Engine.CreateObject("Shaken");
        shaken.Transform.LocalPosition = origin;
        var offsets = new List<float>();
        shaken.AddComponent<HookProbe>().AfterFrame = () => offsets.Add(Vector3.Distance(origin, shaken.Transform.LocalPosition));
        var done = false;
        Tween.ShakePosition(shaken.Transform, 1f, 0.5f, fadeOut: fadeOut).OnComplete(() => done = true);

        // One frame more than the 60 that make up the one-second shake.
        world.Host.RunFrames(61);

        Assert.True(done);
        Assert.Equal(origin, shaken.Transform.LocalPosition);
        Assert.All(offsets, d => Assert.True(d <= 0.5f + 1e-5f, $"offset {d} past the strength"));
        // Without a lower limit, a shake that never moved would pass the check above.
        Assert.True(offsets.Max() > 0.3f, "the shake hardly moved");
        // Skipping 45 samples and taking 14 covers frames 46 to 59, about 0.77 to 0.98 s. That is
        // late enough for fading to show, and it stops before the return to the origin at frame
        // 60.
        var lateReach = offsets.Skip(45).Take(14).Max();
        if (fadeOut)
            Assert.True(lateReach < 0.15f, $"a fading shake still reaches {lateReach} near its end");
        else
            Assert.True(lateReach > 0.3f, $"a steady shake only reaches {lateReach} near its end");
    }

    [Fact]
    public void A_shake_follows_the_engines_seed()
    {
        // Builds a new engine with the given seed and returns the shaken object's position after
        // each of ten frames.
        static List<Vector3> Path(int seed)
        {
            var world = new TweenWorld(0.05f, seed);
            var shaken = world.Engine.CreateObject("Shaken");
            var path = new List<Vector3>();
            shaken.AddComponent<HookProbe>().AfterFrame = () => path.Add(shaken.Transform.LocalPosition);
            Tween.ShakePosition(shaken.Transform, 1f, 1f, vibrato: 20, randomness: 180f);
            world.Host.RunFrames(10);
            return path;
        }

        // Two runs with one seed must agree step by step, so the randomness has to come from the
        // engine and not from a generator that carries on between runs. A different seed must give
        // a different path.
        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    [Fact]
    public void A_snapping_shake_moves_in_whole_units()
    {
        var world = new TweenWorld(0.05f);
        var shaken = world.Engine.CreateObject("Shaken");
        // Starting at 0.5 shows that the offset is what snaps, not the position: an offset of 1
        // gives X = 1.5.
        shaken.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var seen = new List<Vector3>();
        shaken.AddComponent<HookProbe>().AfterFrame = () => seen.Add(shaken.Transform.LocalPosition - new Vector3(0.5f, 0, 0));
        Tween.ShakePosition(shaken.Transform, 1f, 3f, snapping: true);

        world.Host.RunFrames(20);

        Assert.All(seen, o => Assert.Equal(new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z)), o));
        // Zero is a whole number too, so at least one real movement is required.
        Assert.Contains(seen, o => o != Vector3.Zero);
    }

    [Fact]
    public void A_colour_tweens_through_a_getter_and_setter_or_straight_on_a_coloured_thing()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Panel");
        var swatch = owner.AddComponent<Swatch>();
        swatch.Color = new Vector4(1, 1, 1, 1);
        var tint = new Vector4(0.2f, 0.4f, 0.6f, 0f);
        var target = new Vector4(0.9f, 0.1f, 0.3f, 1f);

        Tween.Color(swatch, target, 0.3f);
        // A getter and a setter do not say which object they belong to, so the owner is passed
        // separately.
        Tween.Color(() => tint, c => tint = c, target, 0.3f, owner).SetEase(Ease.InOutSine);
        world.Host.Step();
        // One of three frames has run, so alpha must be strictly between its start of 0 and its
        // target of 1.
        Assert.InRange(tint.W, 0.01f, 0.99f);
        world.Host.RunFrames(2);

        Assert.Equal(target, swatch.Color);
        Assert.Equal(target, tint);
    }
}
