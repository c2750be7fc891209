using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Scheduling;

/// <summary>A running timed sequence: a C# iterator that yields <see cref="Wait"/>s, owned by a component.</summary>
public sealed class Sequence
{
    private readonly IEnumerator<Wait> _routine;

    internal Sequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Component Owner { get; }

    /// <summary>True once the sequence has run to its end or been stopped.</summary>
    public bool IsFinished { get; private set; }

    internal WaitKind Kind { get; private set; }
    internal double Due { get; private set; }
    internal long ResumeFrame { get; private set; }
    internal Func<bool>? Condition { get; private set; }

    public void Stop()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        _routine.Dispose();
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(Scheduler scheduler, long frame, double scaledNow, double unscaledNow)
    {
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception ex)
        {
            scheduler.ReportError(Owner, ex);
            more = false;
        }
        if (!more || IsFinished)
        {
            IsFinished = true;
            return;
        }
        var wait = _routine.Current;
        Kind = wait.Kind;
        Condition = wait.Condition;
        ResumeFrame = frame + 1;
        Due = wait.Kind switch
        {
            WaitKind.ScaledSeconds => scaledNow + wait.Duration,
            WaitKind.UnscaledSeconds => unscaledNow + wait.Duration,
            _ => 0,
        };
    }
}
