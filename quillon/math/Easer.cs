using Platform.Scene;

namespace Quillon;

/// <summary>
/// A reusable timer that runs a progress from 0 to 1 once over <see cref="Duration"/> seconds and reports its value
/// on an easing curve. A behaviour can hold one and keep its settings with the scene data. Once the progress has
/// reached 1, each further <see cref="Update"/> keeps it there and repeats the last value until <see cref="Reset"/>.
/// </summary>
/// <remarks>
/// The pace (progress per second) is derived from the duration once: by <see cref="Init"/>, by the first
/// <see cref="Update"/>, or on every write of <see cref="Duration"/>. A duration of 0 makes the pace infinite, so the
/// first step with time in it jumps to the end; a step of no time leaves the progress where it is.
/// </remarks>
[Serializable]
public sealed class Easer
{
    [Serialized]
    private float time;

    [Serialized]
    private float duration = 1f;

    [Serialized]
    private Easing.EaseType easeType = Easing.EaseType.Linear;

    private float speed;
    private bool isInitialized;

    /// <summary>The eased value at the last <see cref="Update"/> (0 before the first and after <see cref="Reset"/>).</summary>
    public float InterpolatedValue { get; private set; }

    /// <summary>The curve the progress is eased by.</summary>
    public Easing.EaseType EaseType
    {
        get => easeType;
        set => easeType = value;
    }

    /// <summary>Seconds for the progress to run from 0 to 1; writing it also sets the pace.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            duration = value;
            speed = 1f / value;
        }
    }

    /// <summary>The linear progress, 0 to 1.</summary>
    public float Time => time;

    /// <summary>Derives the pace from the duration.</summary>
    public void Init()
    {
        speed = 1f / duration;
        isInitialized = true;
    }

    /// <summary>Starts the progress again from 0; the pace stays as it was.</summary>
    public void Reset()
    {
        InterpolatedValue = 0f;
        time = 0f;
    }

    /// <summary>Advances the progress by <paramref name="deltaTime"/> seconds and eases it; true while it is still short of 1.</summary>
    public bool Update(float deltaTime)
    {
        if (!isInitialized)
        {
            Init();
        }

        // A zero duration makes the pace infinite; a zero step then stays put instead of turning the time into NaN.
        var step = speed * deltaTime;
        time = Math.Clamp(time + (float.IsNaN(step) ? 0f : step), 0f, 1f);
        InterpolatedValue = Easing.Interpolate(time, easeType);
        return time < 1f;
    }
}
