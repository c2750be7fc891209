/*
 * Checks when tweens advance, finish and call back, by stepping a headless engine a known number
 * of frames and comparing a tweened local with a value worked out by hand. A test builds a
 * TweenWorld, which resets the engine, starts a Tween.Float whose getter and setter close over the
 * local, and then runs the host. The world has to come first, because the tween's owner is created
 * on its engine. Durations are whole numbers of steps, so a test can stop one frame short of the
 * end and then take the last step.
 */
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tweening;

namespace Ironweb.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Each case pairs a step with the frame count that makes ten seconds: 1/60 by 600, 0.02 by
    /// 500, 0.1 by 100, 0.25 by 40. The run stops one frame early and then takes the last frame
    /// alone, so finishing too soon and finishing too late both fail.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(0.02f, 500)] // 0.02 is a hair under 1/50 as a float: frame-by-frame sums fall short of 10.
    [InlineData(0.1f, 100)]
    [InlineData(0.25f, 40)]
    public void A_ten_second_fill_reaches_exactly_one_at_ten_seconds_and_not_before(float step, int frames)
    {
        var world = new TweenWorld(step);
        var image = world.Engine.CreateObject("Fill");
        var fill = 0f;
        var completions = 0;
        var tween = Tween.Float(() => fill, v => fill = v, 1f, 10f, image).SetEase(Ease.Linear).OnComplete(() => completions++);

        world.Host.RunFrames(frames - 1);
        Assert.True(fill < 1f, $"fill is {fill} after {frames - 1} frames");
        Assert.False(tween.IsComplete);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completions);

        world.Host.Step();
        Assert.Equal(1f, fill);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, completions);
        Assert.Equal(10.0, world.Engine.Clock.Time, 3);

        // Thirty frames past the end must change nothing: the value stays, the callback is not
        // repeated, and the scheduler holds no task for the finished tween.
        world.Host.RunFrames(30);
        Assert.Equal(1f, fill);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Engine.Scheduler.TaskCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    public void The_end_value_is_exact_even_where_arithmetic_would_miss_it(Ease ease)
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        // 3.3 + (0.7 - 3.3) * 1 comes out a hair off 0.7 in single precision.
        var value = 3.3f;
        // Three steps of 0.1 s cover the 0.3 s duration. The comparison below has no tolerance, so
        // the last write has to be the target itself.
        Tween.Float(() => value, v => value = v, 0.7f, 0.3f, owner).SetEase(ease);
        world.Host.RunFrames(3);
        Assert.Equal(0.7f, value);
    }

    [Fact]
    public void Out_quad_is_the_default_ease()
    {
        var world = new TweenWorld(0.5f);
        var owner = world.Engine.CreateObject("Owner");
        var eased = 0f;
        var linear = 0f;
        Tween.Float(() => eased, v => eased = v, 1f, 1f, owner);
        Tween.Float(() => linear, v => linear = v, 1f, 1f, owner).SetEase(Ease.Linear);
        world.Host.Step();
        // Halfway through, out-quad gives 1 - (1 - 0.5) * (1 - 0.5) = 0.75 where linear gives 0.5,
        // so the tween with no SetEase call shows which curve it got.
        Assert.Equal(0.75f, eased, 5);
        Assert.Equal(0.5f, linear, 5);
    }

    [Fact]
    public void The_callback_runs_in_the_scheduler_pass_between_frame_and_after_frame_hooks()
    {
        var world = new TweenWorld(0.25f);
        var owner = world.Engine.CreateObject("Owner");
        var events = new List<string>();
        var probe = owner.AddComponent<HookProbe>();
        probe.Frame = () => events.Add($"frame {world.Engine.Clock.FrameCount}");
        probe.AfterFrame = () => events.Add($"after {world.Engine.Clock.FrameCount}");
        var value = 0f;
        // At 0.25 s a step the 0.5 s tween ends in frame 2, so its entry must fall between that
        // frame's two hooks. Frame 3 shows that it is not repeated.
        Tween.Float(() => value, v => value = v, 1f, 0.5f, owner).OnComplete(() => events.Add($"complete {world.Engine.Clock.FrameCount}"));

        world.Host.RunFrames(3);

        Assert.Equal(["frame 1", "after 1", "frame 2", "complete 2", "after 2", "frame 3", "after 3"], events);
    }

    [Fact]
    public void A_tween_made_during_a_frame_gets_none_of_that_frames_time()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var probe = owner.AddComponent<HookProbe>();
        var value = 0f;
        double? startedAt = null;
        double? completedAt = null;
        probe.Frame = () =>
        {
            // The hook runs every frame; without this guard each one would start another tween on
            // the same value.
            if (world.Engine.Clock.FrameCount != 5)
                return;
            startedAt = world.Engine.Clock.Time;
            Tween.Float(() => value, v => value = v, 1f, 1f, owner).OnComplete(() => completedAt = world.Engine.Clock.Time);
        };

        world.Host.RunFrames(30);

        Assert.NotNull(startedAt);
        Assert.NotNull(completedAt);
        // Had the creating frame's 0.1 s been counted, the difference would be 0.9 instead of the
        // full duration.
        Assert.Equal(1.0, completedAt!.Value - startedAt!.Value, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_tween_and_one_resumes_it()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var done = 0;
        var tween = Tween.Float(() => value, v => value = v, 1f, 2f, owner).SetEase(Ease.Linear).OnComplete(() => done++);
        world.Host.RunSeconds(1.0);
        var halfway = value;
        Assert.Equal(0.5f, halfway, 4);

        world.Engine.Clock.TimeScale = 0f;
        // Five seconds is more than the one second the tween has left, so it would finish here if
        // scaled time still moved.
        world.Host.RunSeconds(5.0);
        Assert.Equal(halfway, value);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, done);

        world.Engine.Clock.TimeScale = 1f;
        // Nine frames bring the tween to 1.9 s of its 2 s, and the tenth ends it: the frozen
        // stretch neither adds nor loses time.
        world.Host.RunFrames(9);
        Assert.Equal(0, done);
        world.Host.Step();
        Assert.Equal(1, done);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void An_unscaled_tween_runs_on_while_the_game_is_paused()
    {
        var world = new TweenWorld(0.1f);
        // The scale is zero before the tween exists, so whatever progress it makes comes from
        // unscaled time.
        world.Engine.Clock.TimeScale = 0f;
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f, owner).SetUnscaled();
        world.Host.RunFrames(9);
        Assert.False(tween.IsComplete);
        world.Host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var done = false;
        Tween.Float(() => value, v => value = v, 10f, 1f, owner).SetDelay(1f).SetEase(Ease.Linear).OnComplete(() => done = true);

        world.Host.RunFrames(5);
        Assert.Equal(0f, value);
        value = 4f; // moved by something else during the delay
        world.Host.RunFrames(5);
        Assert.Equal(4f, value);
        world.Host.RunFrames(5);
        // Halfway through the second after the delay: 4 + (10 - 4) * 0.5 = 7. A start value read
        // at creation would give 5.
        Assert.Equal(7f, value, 4);
        world.Host.RunFrames(4);
        Assert.False(done);
        world.Host.Step();
        Assert.True(done);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_runs_to_its_own_end()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 0f;
        var secondDone = false;
        double? secondDoneAt = null;
        Tween.Float(() => value, v => value = v, 1f, 0.5f, owner).OnComplete(() =>
            Tween.Float(() => value, v => value = v, -1f, 0.5f, owner).OnComplete(() =>
            {
                secondDone = true;
                secondDoneAt = world.Engine.Clock.Time;
            }));

        world.Host.RunFrames(20);

        Assert.True(secondDone);
        Assert.Equal(-1f, value);
        // The second starts counting in the frame after the first ends.
        Assert.Equal(1.0, secondDoneAt!.Value, 4);
    }

    [Fact]
    public void Back_and_forth_loops_end_where_they_began_and_complete_once()
    {
        var world = new TweenWorld(0.1f);
        var owner = world.Engine.CreateObject("Owner");
        var value = 2f;
        var done = 0;
        var seen = new List<float>();
        owner.AddComponent<HookProbe>().AfterFrame = () => seen.Add(value);
        // Each of the four passes lasts 0.5 s, or five frames, so the list holds the far end at
        // index 4, the start at 9 and the far end at 14. The tween ends at frame 20, and the ten
        // frames after it would expose a second completion.
        Tween.Float(() => value, v => value = v, 3f, 0.5f, owner).SetEase(Ease.Linear).SetLoops(4, backAndForth: true).OnComplete(() => done++);

        world.Host.RunFrames(30);

        Assert.Equal(1, done);
        Assert.Equal(2f, value);
        Assert.Equal(3f, seen[4], 4);
        Assert.Equal(2f, seen[9], 4);
        Assert.Equal(3f, seen[14], 4);
    }
}
