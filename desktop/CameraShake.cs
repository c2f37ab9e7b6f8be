using System.Numerics;

namespace Platform.Desktop;

/// <summary>
/// A short, decaying wobble of the view that the renderer adds on top of the main camera, without moving the
/// camera's transform. Each kick restarts the wobble at the larger of its amplitude and what is left of the
/// running one; the offset is exactly zero before the first kick and from <see cref="Duration"/> after the last.
/// </summary>
public sealed class CameraShake
{
    /// <summary>Amplitude of a light impulse, in world units at the view.</summary>
    public const float LightAmplitude = 0.025f;

    /// <summary>Amplitude of a medium impulse, in world units at the view.</summary>
    public const float MediumAmplitude = 0.07f;

    private float _amplitude;
    private float _start = float.NegativeInfinity;

    /// <summary>Seconds a kick lasts.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Starts a wobble of <paramref name="amplitude"/> at time <paramref name="now"/> (real seconds).</summary>
    public void Kick(float amplitude, float now)
    {
        var left = Envelope(now);
        _amplitude = MathF.Max(amplitude, _amplitude * left);
        _start = now;
    }

    /// <summary>The view-space offset (x right, y up) at time <paramref name="now"/>.</summary>
    public Vector2 OffsetAt(float now)
    {
        var envelope = Envelope(now);
        if (envelope <= 0f)
        {
            return Vector2.Zero;
        }

        // Two unrelated frequencies so the wobble does not trace a line.
        var t = now - _start;
        var size = _amplitude * envelope;
        return new Vector2(MathF.Sin(t * 71f) * size, MathF.Cos(t * 53f) * size);
    }

    private float Envelope(float now)
    {
        var t = now - _start;
        if (!(t >= 0f) || t >= Duration)
        {
            return 0f;
        }

        var left = 1f - (t / Duration);
        return left * left;
    }
}
