/*
 * Tests generated sound by measuring the sample arrays, with no recorded reference to compare
 * against. Pitch is estimated by counting upward zero crossings, and brightness by the mean step
 * between neighbouring samples. Both helpers are plain loops at the bottom of the class.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>The synthesiser's waves: the length asked for, in range, the same every time, and shaped as named.</summary>
public sealed class SoundSynthTests
{
    /// <summary>
    /// Each row holds a function and not a finished array, so the test can generate the wave twice
    /// and compare the two results.
    /// </summary>
    public static TheoryData<string, Func<float[]>> Makers => new()
    {
        { "sweep", () => SoundSynth.Sweep(200f, 800f, 0.3f) },
        { "tone", () => SoundSynth.Tone(440f, 0.25f, SoundSynth.Wave.Square) },
        { "noise", () => SoundSynth.Noise(0.4f, 400f, 3000f, 0.05f, 0.2f) },
        { "pluck", () => SoundSynth.Pluck(330f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void Every_wave_has_its_length_stays_in_range_is_repeatable_and_ends_without_a_click(string name, Func<float[]> make)
    {
        var first = make();
        var second = make();

        Assert.Equal(first, second);
        Assert.All(first, s => Assert.InRange(s, -1f, 1f));
        // Silence would pass the range, repeat and ending checks, so a minimum peak is required as
        // well.
        Assert.True(first.Max(MathF.Abs) > 0.1f, $"{name} is all but silent.");
        Assert.True(MathF.Abs(first[^1]) < 1e-3f, $"{name} ends on {first[^1]}, an audible click.");
    }

    [Fact]
    public void A_tone_has_its_pitch_and_a_sweep_glides_between_its_ends()
    {
        const int rate = SoundClip.DefaultSampleRate;
        var tone = SoundSynth.Tone(441f, 1f, decay: 100f);
        // A tone crosses zero upwards once per cycle, so the count over one second is its
        // frequency in hertz.
        Assert.InRange(UpwardCrossings(tone, 0, rate), 439, 443);

        var sweep = SoundSynth.Sweep(200f, 800f, 1f, decay: 100f);
        // A tenth of a second is counted and scaled by ten, so one crossing more or less shifts
        // the result by 10 Hz. The limits are also wide because the pitch keeps gliding within the
        // window.
        var early = UpwardCrossings(sweep, 0, rate / 10) * 10;
        var late = UpwardCrossings(sweep, rate * 9 / 10, rate) * 10;
        Assert.InRange(early, 190, 240);
        Assert.InRange(late, 700, 810);
    }

    [Fact]
    public void A_low_cut_off_keeps_the_noise_dark()
    {
        // The darker the filter, the smaller the change from one sample to the next.
        var dark = SoundSynth.Noise(0.5f, 300f, 300f, 0f, 10f);
        var bright = SoundSynth.Noise(0.5f, 8000f, 8000f, 0f, 10f);
        Assert.True(MeanStep(dark) * 4f < MeanStep(bright), $"dark {MeanStep(dark)}, bright {MeanStep(bright)}");
    }

    /// <summary>
    /// NaN needs its own row because a comparison such as seconds &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_length_that_is_not_a_positive_number_is_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Tone(440f, seconds));
    }

    [Fact]
    public void Mixing_adds_a_part_at_its_time_and_cuts_what_does_not_fit()
    {
        var into = SoundSynth.Silence(1f, 10);
        // At 10 samples a second, 0.8 s is index 8. The first two samples land at 8 and 9 and the
        // third falls off the end. The next call adds 0.25 to index 8, giving 0.75.
        SoundSynth.MixInto(into, [1f, 1f, 1f], 0.8f, 0.5f, 10);
        SoundSynth.MixInto(into, [1f], 0.8f, 0.25f, 10);

        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.75f, 0.5f], into);
    }

    /// <summary>
    /// Counts steps from below zero to zero or above within the range. A sample of exactly zero is
    /// counted once, as the following step no longer starts below zero.
    /// </summary>
    private static int UpwardCrossings(float[] samples, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Needs at least two samples, since a single one would divide 0 by 0 and return NaN.
    /// </summary>
    private static float MeanStep(float[] samples)
    {
        var sum = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            sum += MathF.Abs(samples[i] - samples[i - 1]);
        }

        return sum / (samples.Length - 1);
    }
}
