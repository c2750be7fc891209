/*
 * Keeps four lists of pending work and runs the due entries once per Advance, in a fixed order:
 * invocations, sequences, tasks, destroys. Entries are mostly marked as finished or cancelled
 * first and taken out by a sweep after their loop, so game code called from a loop can cancel or
 * stop things without shifting indices. Sequences and tasks added during a pass wait in side lists
 * and join when it ends, while invocations and destroys join at once and can still run in that
 * pass. Errors thrown by invoked methods, sequence steps, conditions and tasks are logged and
 * counted, and the pass goes on.
 */
using System.Reflection;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Scheduling;

/// <summary>
/// Delayed invocations, timed sequences, delayed destroys and timed tasks (tweens), advanced
/// once a frame after the frame hooks. Everything here belongs to an owner and dies with it.
/// </summary>
public sealed class Scheduler
{
    private readonly GameEngine _engine;
    private readonly List<Invocation> _invocations = [];
    /// <summary>
    /// Holds released entries that are no longer in _invocations; AddInvocation takes from the end,
    /// and the sweep in RunInvocations refills it.
    /// </summary>
    private readonly List<Invocation> _spareInvocations = [];
    private readonly List<Sequence> _sequences = [];
    private readonly List<TimedTask> _tasks = [];
    private readonly List<DelayedDestroy> _destroys = [];
    /// <summary>
    /// True only while Advance runs its four parts; it decides whether new sequences and tasks go
    /// to the side lists or straight to the main ones.
    /// </summary>
    private bool _advancing;
    private readonly List<TimedTask> _newTasks = [];
    private readonly List<Sequence> _newSequences = [];

    internal Scheduler(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Cancelled entries still count until the sweep of the next pass.
    /// </summary>
    public int InvocationCount => _invocations.Count;

    public int SequenceCount => _sequences.Count + _newSequences.Count;

    public int TaskCount => _tasks.Count + _newTasks.Count;

    internal void AddInvocation(Component owner, MethodInfo method, float seconds, float repeatEvery)
    {
        owner.HasScheduled = true;
        // A negative delay counts as zero, so the call is due by the next pass at the latest.
        var due = _engine.Clock.Time + Math.Max(0f, seconds);
        // Finished calls are kept for reuse: a gun that calls back after every shot makes no garbage.
        if (_spareInvocations.Count > 0)
        {
            var spare = _spareInvocations[^1];
            _spareInvocations.RemoveAt(_spareInvocations.Count - 1);
            spare.Reuse(owner, method, due, repeatEvery);
            _invocations.Add(spare);
        }
        else
        {
            _invocations.Add(new Invocation(owner, method, due, repeatEvery));
        }
    }

    internal bool IsInvoking(Component owner, string? operation)
    {
        foreach (var invocation in _invocations)
        {
            if (!invocation.Cancelled && invocation.Owner == owner && (operation is null || invocation.Method.Name == operation))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Only marks the entries, so an invoked method may cancel itself or others while
    /// RunInvocations is walking the list. A null operation matches all of the owner's calls.
    /// </summary>
    internal void CancelInvocations(Component owner, string? operation)
    {
        foreach (var invocation in _invocations)
        {
            if (invocation.Owner == owner && (operation is null || invocation.Method.Name == operation))
                invocation.Cancelled = true;
        }
    }

    internal Sequence StartSequence(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(owner, routine);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning($"{owner}: a sequence cannot start while its object is hidden.");
            // The caller gets a finished sequence rather than null, and the routine is disposed
            // without having run a step.
            sequence.Stop();
            return sequence;
        }
        // The first step runs here, inside the caller's call, up to the first wait; a routine that
        // ends or throws before then never enters a list.
        sequence.Step(this, _engine.Clock.FrameCount, _engine.Clock.Time, _engine.Clock.UnscaledTime);
        if (!sequence.IsFinished)
        {
            owner.HasScheduled = true;
            if (_advancing)
                _newSequences.Add(sequence);
            else
                _sequences.Add(sequence);
        }
        return sequence;
    }

    internal void StopSequences(Component owner)
    {
        foreach (var sequence in _sequences)
        {
            if (sequence.Owner == owner)
                sequence.Stop();
        }
        foreach (var sequence in _newSequences)
        {
            if (sequence.Owner == owner)
                sequence.Stop();
        }
    }

    /// <summary>Adds a timed task (a tween); it is first advanced in the next scheduler pass.</summary>
    public void AddTask(TimedTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (_advancing)
            _newTasks.Add(task);
        else
            _tasks.Add(task);
    }

    /// <summary>Visits every live task (for tests and counters).</summary>
    public void ForEachTask(Action<TimedTask> visit)
    {
        // The visitor must not add tasks: changing a List while it is being enumerated throws.
        foreach (var task in _tasks)
        {
            if (!task.IsFinished)
                visit(task);
        }
        foreach (var task in _newTasks)
        {
            if (!task.IsFinished)
                visit(task);
        }
    }

    /// <summary>
    /// Even with a zero delay the object lives until RunDestroys, so work earlier in the same pass
    /// still finds it.
    /// </summary>
    internal void AddDelayedDestroy(SceneObject sceneObject, float seconds) =>
        _destroys.Add(new DelayedDestroy(sceneObject, _engine.Clock.Time + seconds));

    /// <summary>
    /// Timed tasks are not touched here; RunTasks drops them once their owner object is destroyed.
    /// </summary>
    internal void ForgetOwner(Component owner)
    {
        CancelInvocations(owner, null);
        StopSequences(owner);
    }

    internal void ReportError(Component owner, Exception ex)
    {
        _engine.Log.Error($"{owner}: {ex}");
        _engine.CountError();
    }

    /// <summary>One pass, after the frame hooks.</summary>
    internal void Advance()
    {
        var clock = _engine.Clock;
        // Time is read once, so all four parts judge what is due against the same moment.
        var now = clock.Time;
        var unscaledNow = clock.UnscaledTime;
        var frame = clock.FrameCount;
        _advancing = true;
        try
        {
            RunInvocations(now);
            RunSequences(frame, now, unscaledNow);
            RunTasks(clock.DeltaTime, clock.UnscaledDeltaTime);
            RunDestroys(now);
        }
        finally
        {
            // Reset even when a part throws, so that later additions go straight to the main lists
            // again.
            _advancing = false;
        }
        if (_newSequences.Count > 0)
        {
            _sequences.AddRange(_newSequences);
            _newSequences.Clear();
        }
        if (_newTasks.Count > 0)
        {
            _tasks.AddRange(_newTasks);
            _newTasks.Clear();
        }
    }

    private void RunInvocations(double now)
    {
        // Invocations added while these run are due no earlier than now, so they may run in this pass.
        for (var i = 0; i < _invocations.Count; i++)
        {
            var invocation = _invocations[i];
            if (invocation.Cancelled || invocation.Owner.IsDestroyed || invocation.Due > now)
                continue;
            // Settled before the call, so a one-shot method no longer sees itself as pending and a
            // repeating one can cancel itself. The next due time counts from the last one, not
            // from now, which avoids drift: due 1.0, every 0.5, now 2.2 gives one call and a new
            // due time of 1.5, then one catch-up call per pass.
            if (invocation.RepeatEvery > 0f)
                invocation.Due += invocation.RepeatEvery;
            else
                invocation.Cancelled = true;
            try
            {
                invocation.Method.Invoke(invocation.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is the one worth
                // logging.
                ReportError(invocation.Owner, ex.InnerException ?? ex);
            }
        }
        // Closes the gaps in place and keeps the order: with A and C done in A, B, C, D, B moves
        // to 0, D to 1, and the last two slots are cut.
        var kept = 0;
        for (var i = 0; i < _invocations.Count; i++)
        {
            var invocation = _invocations[i];
            if (invocation.Cancelled || invocation.Owner.IsDestroyed)
            {
                invocation.Release();
                _spareInvocations.Add(invocation);
            }
            else
            {
                _invocations[kept++] = invocation;
            }
        }
        _invocations.RemoveRange(kept, _invocations.Count - kept);
    }

    private void RunSequences(long frame, double now, double unscaledNow)
    {
        // The count can be fixed because sequences started during the pass go to _newSequences.
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = _sequences[i];
            if (sequence.IsFinished)
                continue;
            if (sequence.Owner.IsDestroyed)
            {
                sequence.Stop();
                continue;
            }
            // Step sets ResumeFrame to its own frame plus one, so even a zero-second wait begun in
            // frame 10 resumes in frame 11 at the earliest. The frame test also comes first for
            // Until, so its condition is not called before then.
            var ready = sequence.Kind switch
            {
                WaitKind.NextFrame => frame >= sequence.ResumeFrame,
                WaitKind.ScaledSeconds => now >= sequence.Due && frame >= sequence.ResumeFrame,
                WaitKind.UnscaledSeconds => unscaledNow >= sequence.Due && frame >= sequence.ResumeFrame,
                WaitKind.Until => frame >= sequence.ResumeFrame && CheckCondition(sequence),
                _ => true,
            };
            if (ready)
                sequence.Step(this, frame, now, unscaledNow);
        }
        _sequences.RemoveAll(static s => s.IsFinished);
    }

    private bool CheckCondition(Sequence sequence)
    {
        try
        {
            return sequence.Condition!();
        }
        catch (Exception ex)
        {
            ReportError(sequence.Owner, ex);
            sequence.Stop();
            // False keeps RunSequences from stepping the sequence that was just stopped.
            return false;
        }
    }

    private void RunTasks(float scaledDelta, float unscaledDelta)
    {
        var count = _tasks.Count;
        var anyFinished = false;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            // A task without an owner object does not match the pattern, so it runs until it
            // finishes.
            if (task.IsFinished || task.OwnerObject is { IsDestroyed: true })
            {
                anyFinished = true;
                continue;
            }
            bool goesOn;
            try
            {
                goesOn = task.Advance(task.UsesScaledTime ? scaledDelta : unscaledDelta);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"A tween on \"{task.OwnerObject?.Name}\" failed: {ex}");
                _engine.CountError();
                goesOn = false;
            }
            if (!goesOn)
            {
                task.Kill();
                anyFinished = true;
            }
        }
        // The list is scanned only when this loop met an ended task; one finished after its turn
        // is noticed in the next pass.
        if (anyFinished)
            _tasks.RemoveAll(static t => t.IsFinished || t.OwnerObject is { IsDestroyed: true });
    }

    private void RunDestroys(double now)
    {
        if (_destroys.Count == 0)
            return;
        // The count is read again on each turn, so entries added while an object is being
        // destroyed are looked at in this pass too.
        for (var i = 0; i < _destroys.Count; i++)
        {
            var entry = _destroys[i];
            if (entry.Due <= now && !entry.Object.IsDestroyed)
            {
                entry.Done = true;
                entry.Object.Destroy();
            }
            else if (entry.Object.IsDestroyed)
            {
                // Destroyed by other means before its time, so the entry is dropped without a
                // second Destroy.
                entry.Done = true;
            }
        }
        _destroys.RemoveAll(static d => d.Done);
    }

    /// <summary>
    /// Owner and Method are null between Release and Reuse, so a released entry must leave
    /// _invocations before anything searches the list again.
    /// </summary>
    private sealed class Invocation(Component owner, MethodInfo method, double due, float repeatEvery)
    {
        public Component Owner { get; private set; } = owner;
        public MethodInfo Method { get; private set; } = method;
        public double Due { get; set; } = due;
        public float RepeatEvery { get; private set; } = repeatEvery;
        public bool Cancelled { get; set; }

        public void Reuse(Component owner, MethodInfo method, double due, float repeatEvery)
        {
            (Owner, Method, Due, RepeatEvery, Cancelled) = (owner, method, due, repeatEvery, false);
        }

        /// <summary>Done with: it lets go of its owner, so a spare keeps no destroyed component alive.</summary>
        public void Release()
        {
            Owner = null!;
            Method = null!;
            Cancelled = true;
        }
    }

    private sealed class DelayedDestroy(SceneObject sceneObject, double due)
    {
        public SceneObject Object { get; } = sceneObject;
        public double Due { get; } = due;
        public bool Done { get; set; }
    }
}
