/*
 * Sequences live in one list, and each pass moves the due ones on by one wait. Start appends a
 * sequence and advances it at once; ResumeDue and ResumeEndOfFrame then advance those whose wait
 * is over. Stopping only clears IsRunning and sets a shared flag, because a routine may stop or
 * start sequences while a pass walks the list. The entries themselves are removed once the pass is
 * over.
 */
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Timing;

/// <summary>
/// Runs timed sequences: a sequence runs at once up to its first wait, then resumes in the frame's
/// sequence step when its wait is over (end-of-frame waits at the end of the frame). A sequence
/// ends with its routine, or when its component is destroyed or its object becomes inactive.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = [];
    private bool _anyStopped;

    internal SequenceRunner(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.Object.ActiveInScene)
        {
            _runtime.Log.Warning($"Sequence of '{owner.Object.Name}' not started: its object is inactive.");
            sequence.IsRunning = false;
            return sequence;
        }
        // Listed before its first step, so a StopAll made from inside the routine already finds
        // it.
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void Stop(Sequence sequence)
    {
        if (!sequence.IsRunning)
            return;
        sequence.IsRunning = false;
        _anyStopped = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var sequence in _running)
        {
            if (sequence.Owner == owner && sequence.IsRunning)
            {
                sequence.IsRunning = false;
                _anyStopped = true;
            }
        }
    }

    internal void ResumeDue()
    {
        var time = _runtime.Time;
        // The count is taken up front, so sequences that a routine starts during this pass are
        // appended but not visited until a later one.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = _running[i];
            if (sequence.IsRunning && IsDue(sequence, time))
                Advance(sequence);
        }
        RemoveStopped();
    }

    internal void ResumeEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var sequence = _running[i];
            if (sequence.IsRunning && sequence.Current.Kind == WaitKind.EndOfFrame)
                Advance(sequence);
        }
        RemoveStopped();
    }

    /// <summary>
    /// A next-frame wait taken in frame 10 is due from frame 11, even if this check runs again in
    /// frame 10. End-of-frame waits fall to the last arm, leaving them to ResumeEndOfFrame.
    /// </summary>
    private static bool IsDue(Sequence sequence, Time time) => sequence.Current.Kind switch
    {
        WaitKind.NextFrame => time.FrameCount > sequence.StartedFrame,
        WaitKind.ScaledSeconds => time.TimeSinceStart >= sequence.ResumeAt,
        WaitKind.RealSeconds => time.RealTimeSinceStart >= sequence.ResumeAt,
        WaitKind.Until => sequence.Current.Condition!(),
        _ => false,
    };

    private void Advance(Sequence sequence)
    {
        bool more;
        try
        {
            more = sequence.Routine.MoveNext();
        }
        catch (Exception exception)
        {
            _runtime.ReportException(sequence.Owner, "sequence", exception);
            more = false;
        }
        // IsRunning is read again because the routine may have stopped its own sequence during
        // MoveNext; its new wait is then ignored.
        if (!more || !sequence.IsRunning)
        {
            sequence.IsRunning = false;
            _anyStopped = true;
            return;
        }
        var wait = sequence.Routine.Current;
        var time = _runtime.Time;
        sequence.Current = wait;
        sequence.StartedFrame = time.FrameCount;
        // Turns a duration into a moment on the matching clock: 0.5 scaled seconds asked for at
        // 2.0 gives 2.5. Other kinds do not read ResumeAt.
        sequence.ResumeAt = wait.Kind switch
        {
            WaitKind.ScaledSeconds => time.TimeSinceStart + wait.Seconds,
            WaitKind.RealSeconds => time.RealTimeSinceStart + wait.Seconds,
            _ => 0,
        };
    }

    private void RemoveStopped()
    {
        if (!_anyStopped)
            return;
        _running.RemoveAll(static s => !s.IsRunning);
        _anyStopped = false;
    }

    internal void Clear()
    {
        foreach (var sequence in _running)
            sequence.IsRunning = false;
        _running.Clear();
    }
}
