/*
 * Checks delayed and repeating calls, sequences, delayed destruction and physics steps against the
 * engine's scaled clock. Setup gives most tests a fresh engine, a host that advances 0.1 s a frame
 * and a Timed component, so ten frames make one second. Timed notes what ran and at which clock
 * time, and the tests compare those notes after running a number of frames. The physics test ticks
 * the engine directly instead, because it needs frames of different lengths.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Scheduling;

namespace Ironweb.Engine.Tests.Scheduling;

public sealed class SchedulerTests
{
    private sealed class Timed : Component
    {
        public List<(string What, double Time)> Events { get; } = [];

        public void Ring() => Events.Add(("ring", Clock.Time));

        /// <summary>
        /// Goes through the three kinds of wait in turn, noting an event after each. The first
        /// event is noted as soon as the sequence is started, before any frame runs.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            Events.Add(("start", Clock.Time));
            yield return Wait.Seconds(1f);
            Events.Add(("after 1s", Clock.Time));
            yield return Wait.NextFrame;
            Events.Add(("next frame", Clock.Time));
            yield return Wait.Until(() => Flag);
            Events.Add(("flag", Clock.Time));
        }

        public bool Flag { get; set; }
    }

    private static (GameEngine, HeadlessHost, Timed) Setup()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine, 0.1f);
        var timed = engine.CreateObject("timed").AddComponent<Timed>();
        return (engine, host, timed);
    }

    [Fact]
    public void A_delayed_invocation_runs_once_when_its_scaled_time_has_passed()
    {
        var (_, host, timed) = Setup();
        timed.InvokeLater(nameof(Timed.Ring), 1f);
        Assert.True(timed.IsInvoking(nameof(Timed.Ring)));
        // Nine frames reach 0.9 s, just short of the delay; the tenth reaches 1.0 s and the call
        // is made.
        host.RunFrames(9);
        Assert.Empty(timed.Events);
        host.RunFrames(1);
        Assert.Single(timed.Events);
        Assert.Equal(1.0, timed.Events[0].Time, 3);
        host.RunFrames(20);
        Assert.Single(timed.Events);
        Assert.False(timed.IsInvoking());
    }

    [Fact]
    public void Calls_that_ran_were_cancelled_or_lost_their_owner_never_run_again_when_later_calls_take_their_place()
    {
        var (engine, host, first) = Setup();
        var second = engine.CreateObject("second").AddComponent<Timed>();
        var third = engine.CreateObject("third").AddComponent<Timed>();
        // The next lines retire three calls in three ways: this one runs, the following one is
        // cancelled and the third loses its owner. The calls made afterwards by the second
        // component must not revive any of them.
        first.InvokeLater(nameof(Timed.Ring), 0.1f);
        host.RunFrames(2);
        first.InvokeLater(nameof(Timed.Ring), 1f);
        first.CancelInvoke(nameof(Timed.Ring));
        third.InvokeLater(nameof(Timed.Ring), 0.5f);
        third.Object.Destroy();
        host.RunFrames(1);

        second.InvokeLater(nameof(Timed.Ring), 0.2f);
        second.InvokeRepeating(nameof(Timed.Ring), 0.1f, 0.5f);
        second.InvokeLater(nameof(Timed.Ring), 0.3f);
        Assert.True(second.IsInvoking(nameof(Timed.Ring)));
        Assert.False(first.IsInvoking());
        // Ten frames cover 1 s, so the repeating call runs at 0.1 s and 0.6 s; its next turn would
        // be at 1.1 s.
        host.RunFrames(10);

        Assert.Single(first.Events);
        Assert.Empty(third.Events);
        // Once each from the two single calls, and the repeating one at 0.1 s and 0.6 s after it was asked.
        Assert.Equal(4, second.Events.Count);
        second.CancelInvoke();
        host.RunFrames(10);
        Assert.Equal(4, second.Events.Count);
        Assert.Equal(0, engine.Scheduler.InvocationCount);
    }

    [Fact]
    public void An_unknown_operation_name_fails_at_the_call()
    {
        var (_, _, timed) = Setup();
        // The misspelt name must fail while the caller is still on the stack, not later when the
        // call falls due, and the message must repeat the name.
        var error = Assert.Throws<MissingMethodException>(() => timed.InvokeLater("Rnig", 1f));
        Assert.Contains("Rnig", error.Message);
    }

    [Fact]
    public void Time_scale_zero_holds_every_scaled_timer_while_frames_go_on()
    {
        var (engine, host, timed) = Setup();
        timed.InvokeLater(nameof(Timed.Ring), 0.5f);
        var sequence = timed.StartSequence(timed.Steps());
        engine.Clock.TimeScale = 0f;
        host.RunFrames(100);
        // The start event is there because a sequence runs up to its first wait when started. A
        // hundred frames at scale zero add nothing to it.
        Assert.Equal([("start", 0.0)], timed.Events);
        Assert.False(sequence.IsFinished);
        Assert.Equal(100, engine.Clock.FrameCount);

        engine.Clock.TimeScale = 1f;
        // Eleven frames give 1.1 s: the ring at 0.5, the end of the one-second wait at 1.0 and the
        // next frame at 1.1. Flag is still false, so the sequence stops there.
        host.RunFrames(11);
        Assert.Equal(["start", "ring", "after 1s", "next frame"], timed.Events.Select(e => e.What));
    }

    [Fact]
    public void A_sequence_waits_seconds_frames_and_conditions_in_turn()
    {
        var (engine, host, timed) = Setup();
        var sequence = timed.StartSequence(timed.Steps());
        Assert.Equal("start", timed.Events[^1].What);
        host.RunFrames(10);
        Assert.Equal("after 1s", timed.Events[^1].What);
        Assert.Equal(1.0, timed.Events[^1].Time, 3);
        host.RunFrames(1);
        Assert.Equal("next frame", timed.Events[^1].What);
        host.RunFrames(5);
        Assert.Equal("next frame", timed.Events[^1].What);
        timed.Flag = true;
        host.RunFrames(1);
        Assert.Equal("flag", timed.Events[^1].What);
        Assert.True(sequence.IsFinished);
        Assert.Equal(0, engine.Scheduler.SequenceCount);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_hidden_and_invocations_die_with_it()
    {
        var (engine, host, timed) = Setup();
        var sequence = timed.StartSequence(timed.Steps());
        timed.InvokeLater(nameof(Timed.Ring), 0.5f);
        timed.Object.SetShown(false);
        // Hiding alone ends the sequence at once. The pending call is checked only after Destroy,
        // over 20 frames, well past its 0.5 s.
        Assert.True(sequence.IsFinished);
        timed.Object.Destroy();
        host.RunFrames(20);
        Assert.Equal(["start"], timed.Events.Select(e => e.What));
        Assert.Equal(0, engine.Scheduler.InvocationCount);
    }

    [Fact]
    public void A_delayed_destroy_happens_after_its_scaled_time()
    {
        var (_, host, _) = Setup();
        var effect = GameEngine.Current.CreateObject("impact");
        effect.Destroy(2f);
        // 19 frames are 1.9 s, so the object must still be alive; the twentieth reaches the 2 s
        // delay.
        host.RunFrames(19);
        Assert.True(effect.IsAlive());
        host.RunFrames(1);
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_at_fifty_a_second_and_cap_a_slow_frame()
    {
        var engine = GameEngine.Reset();
        var counter = engine.CreateObject("c").AddComponent<StepCounter>();
        engine.Tick(0f);
        for (var i = 0; i < 60; i++)
            engine.Tick(1f / 60f);
        Assert.InRange(counter.Steps, 49, 51);

        counter.Steps = 0;
        // At 0.02 s a step, 3 s would need 150 steps, but a single frame runs no more than 5.
        engine.Tick(3f);
        Assert.Equal(5, counter.Steps);
        engine.Tick(0.02f);
        // The next short frame adds just one step, so the time beyond the cap was dropped and not
        // saved up for later frames.
        Assert.Equal(6, counter.Steps);

        counter.Steps = 0;
        engine.Clock.TimeScale = 0f;
        engine.Tick(1f);
        Assert.Equal(0, counter.Steps);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }
}
