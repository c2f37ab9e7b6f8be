/*
 * Checks how CameraShake turns timed kicks into an offset that dies away, and that ShakingHaptics
 * both forwards impulses and kicks the shake. Times are passed in as plain seconds, so no test has
 * to wait.
 */
using System.Numerics;
using Platform.Desktop;
using Platform.Services;
using Platform.Timing;

namespace Desktop.Tests;

public sealed class CameraShakeTests
{
    [Fact]
    public void There_is_no_offset_before_a_kick_or_once_it_has_died_down()
    {
        var shake = new CameraShake();
        Assert.Equal(Vector2.Zero, shake.OffsetAt(5f));

        shake.Kick(CameraShake.MediumAmplitude, 5f);
        Assert.NotEqual(Vector2.Zero, shake.OffsetAt(5.01f));
        // One percent past the duration, to stay clear of rounding at the very end.
        Assert.Equal(Vector2.Zero, shake.OffsetAt(5f + (shake.Duration * 1.01f)));
        Assert.Equal(Vector2.Zero, shake.OffsetAt(60f));
    }

    [Fact]
    public void A_medium_impulse_shakes_harder_than_a_light_one()
    {
        Assert.True(Peak(CameraShake.MediumAmplitude) > Peak(CameraShake.LightAmplitude) * 1.5f);
        Assert.True(Peak(CameraShake.MediumAmplitude) <= CameraShake.MediumAmplitude);
    }

    [Fact]
    public void A_light_kick_during_a_medium_shake_does_not_cut_it_short()
    {
        var shake = new CameraShake();
        shake.Kick(CameraShake.MediumAmplitude, 0f);
        shake.Kick(CameraShake.LightAmplitude, 0.02f);

        var peak = 0f;
        // Sampling starts at the light kick. Had it replaced the medium shake, the peak should
        // stay near the light amplitude and miss the 1.5 times margin.
        for (var t = 0.02f; t < 0.1f; t += 0.001f)
        {
            peak = MathF.Max(peak, shake.OffsetAt(t).Length());
        }

        Assert.True(peak > CameraShake.LightAmplitude * 1.5f);
    }

    [Fact]
    public void Shaking_haptics_pass_every_impulse_on_and_kick_the_shake()
    {
        var clock = new Clock();
        var inner = new RecordingHaptics(clock);
        var shake = new CameraShake();
        var haptics = new ShakingHaptics(inner, shake, clock);

        haptics.LightImpact();
        haptics.MediumImpact();
        haptics.MediumImpact();

        Assert.Equal((1, 2), (inner.LightCount, inner.MediumCount));
        // The clock is not advanced here, so the kicks share one time and the offset is read 0.01
        // seconds after it.
        Assert.NotEqual(Vector2.Zero, shake.OffsetAt(clock.UnscaledTime + 0.01f));
    }

    /// <summary>
    /// Finds the largest offset of a single kick by sampling its whole duration every millisecond.
    /// </summary>
    private static float Peak(float amplitude)
    {
        var shake = new CameraShake();
        shake.Kick(amplitude, 0f);
        var peak = 0f;
        for (var t = 0f; t < shake.Duration; t += 0.001f)
        {
            peak = MathF.Max(peak, shake.OffsetAt(t).Length());
        }

        return peak;
    }
}
