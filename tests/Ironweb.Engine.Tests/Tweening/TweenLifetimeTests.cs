/*
 * Checks how a tween ends early: because its owner or the owner's parent is destroyed, or because
 * Kill is called with or without completion. Each test tweens a captured local float through a
 * getter and setter, counts the completion callbacks, and runs on past the tween's natural end to
 * show that nothing happens later.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;

namespace Ironweb.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    /// <summary>
    /// Says which object is destroyed and when; the test's switch turns each value into the
    /// matching action.
    /// </summary>
    public enum Doom
    {
        OwnerBetweenFrames,
        ParentBetweenFrames,
        OwnerInTheFrameItWouldEnd,
    }

    [Theory]
    [InlineData(Doom.OwnerBetweenFrames)]
    [InlineData(Doom.ParentBetweenFrames)]
    [InlineData(Doom.OwnerInTheFrameItWouldEnd)]
    public void A_tween_dies_with_its_object_and_never_completes(Doom doom)
    {
        var world = new TweenWorld(0.1f);
        var parent = world.Engine.CreateObject("Parent");
        var owner = parent.AddChild("Owner");
        var value = 0f;
        var done = 0;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f, owner).OnComplete(() => done++);
        var probe = world.Engine.CreateObject("Probe").AddComponent<HookProbe>();

        // Half of the ten frames the tween needs, so it is still under way when its object goes.
        world.Host.RunFrames(5);
        switch (doom)
        {
            case Doom.OwnerBetweenFrames:
                owner.Destroy();
                break;
            case Doom.ParentBetweenFrames:
                parent.Destroy();
                break;
            case Doom.OwnerInTheFrameItWouldEnd:
                // Only arranges the destruction: it happens inside frame 10, the one in which the
                // one-second tween would finish, so the tween must notice before writing its end
                // value.
                probe.Frame = () =>
                {
                    if (world.Engine.Clock.FrameCount == 10)
                        owner.Destroy();
                };
                break;
        }
        world.Host.Step();
        // In the last case the owner is still alive here and the value goes on changing until
        // frame 10, which is why the comparison further down leaves that case out.
        var afterDeath = value;
        world.Host.RunFrames(10);

        Assert.Equal(0, done);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        Assert.True(value < 1f);
        if (doom != Doom.OwnerInTheFrameItWouldEnd)
            Assert.Equal(afterDeath, value);
        // A dead tween must also leave the scheduler, not just stop changing the value.
        Assert.Equal(0, world.Engine.Scheduler.TaskCount);
    }

    [Fact]
    public void A_killed_tween_stays_where_it_is_and_does_not_complete()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var done = 0;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f, owner).OnComplete(() => done++);
        world.Host.RunFrames(4);
        var where = value;

        tween.Kill(complete: false);
        // Four frames have run, so 20 more would carry a live tween well past its tenth and last.
        world.Host.RunFrames(20);

        Assert.Equal(where, value);
        Assert.Equal(0, done);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Killing_with_completion_sets_the_end_and_calls_back_once_at_once()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var done = 0;
        var tween = Tween.Float(() => value, v => value = v, 5f, 1f, owner).OnComplete(() => done++);
        world.Host.RunFrames(2);

        // The end value and the callback are checked before another frame runs, so both must
        // happen inside Kill.
        tween.Kill(complete: true);
        Assert.Equal(5f, value);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);

        // Goes past the moment the tween would have ended by itself, where a second callback would
        // show.
        world.Host.RunFrames(20);
        Assert.Equal(1, done);
        Assert.Equal(5f, value);
    }

}
