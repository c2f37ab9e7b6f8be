using Platform.Collections;
using Platform.Timing;

namespace Platform.Services;

/// <summary>
/// Haptics for a machine without a vibration motor: every impulse is counted and listed with its frame, and
/// <see cref="Impulse"/> tells a listener (the window host shakes its camera a little). The list keeps every
/// impulse until <see cref="Clear"/>, up to <see cref="Capacity"/>: past that the older half is dropped, so a bot that
/// plays for days keeps a bounded list (the counts go on counting).
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly RecentList<HapticImpulse> _impulses = new();
    private readonly Clock? _clock;

    /// <summary>Frames are read from <paramref name="clock"/>, or from this thread's engine when none is given.</summary>
    public RecordingHaptics(Clock? clock = null) => _clock = clock;

    /// <summary>Raised after each impulse is recorded.</summary>
    public event Action<HapticImpulse>? Impulse;

    /// <summary>Light impacts since the last <see cref="Clear"/>.</summary>
    public int LightCount { get; private set; }

    /// <summary>Medium impacts since the last <see cref="Clear"/>.</summary>
    public int MediumCount { get; private set; }

    /// <summary>The most impulses <see cref="Impulses"/> holds; at least 2.</summary>
    public int Capacity
    {
        get => _impulses.Capacity;
        set => _impulses.Capacity = value;
    }

    /// <summary>The impulses since the last <see cref="Clear"/>, oldest first (the latest <see cref="Capacity"/> at most).</summary>
    public IReadOnlyList<HapticImpulse> Impulses => _impulses.Items;

    public void LightImpact() => Record(HapticKind.Light);

    public void MediumImpact() => Record(HapticKind.Medium);

    /// <summary>Forgets the impulses and resets the counts.</summary>
    public void Clear()
    {
        _impulses.Clear();
        LightCount = 0;
        MediumCount = 0;
    }

    private void Record(HapticKind kind)
    {
        var frame = _clock?.FrameCount ?? Engine.CurrentOrNull?.Clock.FrameCount ?? 0;
        if (kind == HapticKind.Light)
        {
            LightCount++;
        }
        else
        {
            MediumCount++;
        }

        var impulse = new HapticImpulse(kind, frame);
        _impulses.Add(impulse);
        Impulse?.Invoke(impulse);
    }
}
