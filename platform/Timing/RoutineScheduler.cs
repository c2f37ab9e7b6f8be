using System.Collections;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.Timing;

/// <summary>
/// Runs the stepped routines of one engine. A routine's first step runs inside the start call; every
/// later step runs in the routine pass of a frame after the one it yielded in, once its wait is over.
/// Routines resume in the order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new(128);
    private readonly Stack<Routine> _spare = new(32);
    private readonly Clock _clock;
    private bool _needsCompaction;
    private int _resumeIndex;

    internal RoutineScheduler(Clock clock) => _clock = clock;

    /// <summary>Routines not yet finished or stopped.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (!r.IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Begin(new Routine(owner, body, name ?? RoutineMethods.NameOf(body)));
    }

    /// <summary>
    /// Starts a routine without giving out its handle. Nothing but the scheduler refers to it, so once it ended
    /// its bookkeeping is kept for the next one: starting it allocates nothing beyond the iterator.
    /// </summary>
    internal void Run(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var name = RoutineMethods.NameOf(body);
        if (_spare.TryPop(out var routine))
        {
            routine.Reuse(owner, body, name);
        }
        else
        {
            routine = new Routine(owner, body, name) { Recycled = true };
        }

        if (Begin(routine).IsDone)
        {
            Recycle(routine);
        }
    }

    private Routine Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{routine.Name}' was not started: {owner} is inactive or destroyed.");
            routine.Finish();
            return routine;
        }

        owner.RoutineCount++;
        Step(routine);
        if (!routine.IsDone)
        {
            _routines.Add(routine);
        }
        else
        {
            owner.RoutineCount--;
        }

        return routine;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner == owner && r.Name == name)
            {
                r.Stop();
                _needsCompaction = true;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (!r.IsDone && r.Owner == owner)
            {
                r.Stop();
                _needsCompaction = true;
            }
        }
    }

    internal void StopEverything()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }

        Compact();
    }

    /// <summary>The routine pass of a frame.</summary>
    internal void ResumeAll()
    {
        // The pass runs in a method without exception handling, which the compiler optimises fully; a
        // routine that throws is stopped here and the pass resumes after it.
        var count = _routines.Count;
        var next = 0;
        while (next < count)
        {
            try
            {
                next = ResumeFrom(next, count);
            }
            catch (Exception ex)
            {
                StopFailed(_routines[_resumeIndex], ex);
                _needsCompaction = true;
                next = _resumeIndex + 1;
            }
        }

        if (_needsCompaction)
        {
            Compact();
        }
    }

    private int ResumeFrom(int start, int count)
    {
        var frame = _clock.FrameCount;
        var time = _clock.TimeAsDouble;
        for (var i = start; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone)
            {
                _needsCompaction = true;
                continue;
            }

            // A frame wait resumes from the frame after the one it yielded in; the others wait at least that long too.
            bool ready;
            if (r.Wait == Routine.WaitKind.Frame)
            {
                ready = frame >= r.ResumeFrame;
            }
            else if (r.LastStepFrame >= frame)
            {
                continue;
            }
            else
            {
                ready = r.Wait == Routine.WaitKind.Seconds
                    ? time >= r.Deadline
                    : r.Condition is null || !r.Condition.KeepWaiting;
            }

            if (ready)
            {
                _resumeIndex = i;
                Advance(r);
                if (r.IsDone)
                {
                    _needsCompaction = true;
                }
            }
        }

        return count;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsDone)
            {
                r.Owner.RoutineCount--;
                Recycle(r);
                continue;
            }

            _routines[write++] = r;
        }

        _routines.RemoveRange(write, _routines.Count - write);
        _needsCompaction = false;
    }

    private void Recycle(Routine r)
    {
        if (r.Recycled)
        {
            // A spare keeps neither its iterator nor its owner (nor the owner's scene) alive.
            r.Reuse(null!, EmptyBody.Instance, string.Empty);
            r.Finish();
            _spare.Push(r);
        }
    }

    /// <summary>Runs one step, letting an exception out to the pass that called it.</summary>
    private void Advance(Routine r)
    {
        r.LastStepFrame = _clock.FrameCount;
        r.Running = true;
        var more = r.Body.MoveNext();
        r.Running = false;
        if (!more || r.IsDone)
        {
            r.Stop();
            return;
        }

        var yielded = r.Body.Current;
        if (yielded is null)
        {
            // The common case: wait one frame.
            r.Wait = Routine.WaitKind.Frame;
            r.ResumeFrame = r.LastStepFrame + 1;
            return;
        }

        Arm(r, yielded);
    }

    /// <summary>Runs one step; a routine that throws is logged and stopped.</summary>
    private void Step(Routine r)
    {
        try
        {
            Advance(r);
        }
        catch (Exception ex)
        {
            StopFailed(r, ex);
        }
    }

    private static void StopFailed(Routine r, Exception ex)
    {
        r.Running = false;
        Log.Error($"Routine '{r.Name}' of {r.Owner} threw and was stopped: {ex}");
        r.Stop();
    }

    private void Arm(Routine r, object yielded)
    {
        switch (yielded)
        {
            case WaitSeconds wait:
                r.Wait = Routine.WaitKind.Seconds;
                r.Deadline = _clock.TimeAsDouble + wait.Seconds;
                break;
            case IEnumerator nested:
                r.Wait = Routine.WaitKind.Condition;
                r.Condition = Start(r.Owner, nested, null);
                break;
            case IRoutineWait condition:
                r.Wait = Routine.WaitKind.Condition;
                r.Condition = condition;
                break;
            default:
                r.Wait = Routine.WaitKind.Frame;
                r.ResumeFrame = _clock.FrameCount + 1;
                break;
        }
    }

    // What a spare routine holds while it waits for reuse, so it keeps no iterator alive.
    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
