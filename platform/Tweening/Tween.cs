using Platform.Scene;
using Platform.Timing;

namespace Platform.Tweening;

/// <summary>
/// The handle of one started tween. Each start gets its own handle, so a handle kept after its tween
/// ended keeps answering for that tween and never for a later one; the moving data lives in the
/// system's recycled slots. A stepped routine can <c>yield return</c> a tween to wait until it has
/// completed or was killed. (Tweens started for a <see cref="TweenHandle"/> use recycled handles instead,
/// which no caller ever sees.)
/// </summary>
public sealed class Tween : IRoutineWait
{
    private readonly TweenSystem _system;
    private TweenStatus _status;

    internal Tween(TweenSystem system, Transform target, float duration, Ease ease)
    {
        _system = system;
        Target = target;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>The transform the tween moves.</summary>
    public Transform Target { get; private set; }

    /// <summary>Seconds from the first movement to the end value, not counting the delay.</summary>
    public float Duration { get; private set; }

    /// <summary>The curve of the movement.</summary>
    public Ease Ease { get; private set; }

    /// <summary>The stage that advances the tween.</summary>
    public UpdateMode UpdateMode { get; private set; }

    /// <summary>Seconds the tween waits before it captures its start value and begins to move.</summary>
    public float Delay { get; private set; }

    /// <summary>True from the start until the tween completes or is killed (its delay included).</summary>
    public bool IsActive => _status == TweenStatus.Running;

    /// <summary>True once the target reached the end value: on its own, or through <c>Kill(complete: true)</c>.</summary>
    public bool IsComplete => _status is TweenStatus.Complete or TweenStatus.KilledComplete;

    /// <summary>True once the tween was stopped by a kill (also a completing kill) or because its target was destroyed.</summary>
    public bool IsKilled => _status is TweenStatus.Killed or TweenStatus.KilledComplete;

    /// <summary>True while the tween is active; a routine waiting on it goes on once it completed or was killed.</summary>
    public bool KeepWaiting => _status == TweenStatus.Running;

    /// <summary>Slot of the tween's data in its system, or -1 once it ended.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>True for a handle the system recycles: only a <see cref="TweenHandle"/> refers to it.</summary>
    internal bool Recycled { get; init; }

    /// <summary>Counts the tweens this recycled handle has served; a <see cref="TweenHandle"/> of an earlier one no longer matches.</summary>
    internal int Generation { get; private set; }

    /// <summary>Sets the curve. No effect once the tween ended.</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive)
        {
            Ease = ease;
            _system.StateOf(this).Ease = ease;
        }

        return this;
    }

    /// <summary>Moves the tween to the frame or the physics stage. No effect once the tween ended.</summary>
    public Tween SetUpdate(UpdateMode mode)
    {
        if (IsActive)
        {
            UpdateMode = mode;
            _system.StateOf(this).Mode = mode;
        }

        return this;
    }

    /// <summary>
    /// Waits <paramref name="seconds"/> of the tween's own stage time before it begins. Meant for right after
    /// the start; no effect once the tween has begun moving or ended.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, zero or more.");
        }

        if (IsActive)
        {
            ref var state = ref _system.StateOf(this);
            if (!state.Started)
            {
                Delay = seconds;
                state.Delay = seconds;
            }
        }

        return this;
    }

    /// <summary>
    /// Sets the action called once when the tween reaches its end value (replacing an earlier one), before
    /// routines waiting on the tween go on. It is not called when the tween is killed without completing.
    /// No effect once the tween ended.
    /// </summary>
    public Tween OnComplete(Action? action)
    {
        if (IsActive)
        {
            _system.StateOf(this).OnComplete = action;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end value and calls its
    /// completion action. Does nothing once the tween ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            _system.Kill(this, complete);
        }
    }

    internal void End(TweenStatus status)
    {
        _status = status;
        Slot = -1;
    }

    /// <summary>Makes a recycled handle serve a new tween; handles of its earlier tweens stop matching it.</summary>
    internal void Reuse(Transform target, float duration, Ease ease)
    {
        Generation++;
        _status = TweenStatus.Running;
        Target = target;
        Duration = duration;
        Ease = ease;
        UpdateMode = UpdateMode.Frame;
        Delay = 0f;
    }

    public override string ToString() => $"Tween of {Target} over {Duration}s ({_status})";
}
