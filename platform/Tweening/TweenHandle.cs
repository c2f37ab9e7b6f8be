namespace Platform.Tweening;

/// <summary>
/// A tween started without a handle object of its own: the system recycles the object behind it once the tween
/// ends, so starting one allocates nothing in steady play. The handle stays a handle of that one tween: once the
/// tween ended it answers inactive, and setting or killing through it does nothing, even after the recycled
/// object serves a later tween. Being a struct, it is not yielded to a routine (that would box it); a routine
/// waits on it through an <see cref="Timing.IRoutineWait"/> of its own that asks <see cref="IsActive"/>.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>True from the start until the tween completes or is killed (its delay included); false for a default handle.</summary>
    public bool IsActive => Current is { IsActive: true };

    // The recycled object while it still serves this handle's tween.
    private Tween? Current => _tween is not null && _tween.Generation == _generation ? _tween : null;

    /// <summary>Sets the curve. No effect once the tween ended.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        Current?.SetEase(ease);
        return this;
    }

    /// <summary>Sets the stage that advances the tween. No effect once the tween ended.</summary>
    public TweenHandle SetUpdate(UpdateMode mode)
    {
        Current?.SetUpdate(mode);
        return this;
    }

    /// <summary>Sets the wait before the tween begins to move; no effect once it began or ended.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Current is { } tween)
        {
            tween.SetDelay(seconds);
        }
        else if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, zero or more.");
        }

        return this;
    }

    /// <summary>Stops the tween, moving the target to the end value first when <paramref name="complete"/>. No effect once it ended.</summary>
    public void Kill(bool complete = false) => Current?.Kill(complete);
}
