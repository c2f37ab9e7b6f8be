using Platform.Services;
using Platform.Timing;

namespace Platform.Desktop;

/// <summary>
/// Haptics for the desktop window: every impulse goes on to the wrapped haptics (which keeps recording it) and
/// kicks the renderer's <see cref="CameraShake"/>, light impulses less than medium ones.
/// </summary>
public sealed class ShakingHaptics : IHaptics
{
    private readonly Clock _clock;

    public ShakingHaptics(IHaptics inner, CameraShake shake, Clock clock)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        Shake = shake ?? throw new ArgumentNullException(nameof(shake));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The haptics every impulse is passed on to.</summary>
    public IHaptics Inner { get; }

    /// <summary>The wobble each impulse kicks.</summary>
    public CameraShake Shake { get; }

    public void LightImpact()
    {
        Inner.LightImpact();
        Shake.Kick(CameraShake.LightAmplitude, _clock.UnscaledTime);
    }

    public void MediumImpact()
    {
        Inner.MediumImpact();
        Shake.Kick(CameraShake.MediumAmplitude, _clock.UnscaledTime);
    }
}
