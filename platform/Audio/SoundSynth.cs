namespace Platform.Audio;

/// <summary>
/// Makes short sound effects from plain waves: tones and sweeps with an attack–decay envelope, filtered noise
/// bursts and plucked strings. Everything is deterministic (noise comes from a seeded generator of its own), so
/// a game's sounds are the same on every start and every machine.
/// </summary>
public static class SoundSynth
{
    /// <summary>The shape of one period of a tone.</summary>
    public enum Wave
    {
        /// <summary>A pure tone.</summary>
        Sine,

        /// <summary>Soft and hollow.</summary>
        Triangle,

        /// <summary>Buzzy and bright.</summary>
        Square,
    }

    /// <summary>
    /// A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as the ear
    /// hears a glide) over <paramref name="seconds"/>, shaped by an attack and an exponential decay.
    /// </summary>
    public static float[] Sweep(float startHz, float endHz, float seconds, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0.5f, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var samples = new float[Length(seconds, sampleRate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)sampleRate;
            var hz = startHz * MathF.Pow(endHz / startHz, t / seconds);
            phase += hz / sampleRate;
            samples[i] = Shape(wave, (float)(phase - Math.Floor(phase))) * Envelope(t, attack, decay) * Tail(i, samples.Length, sampleRate);
        }

        return samples;
    }

    /// <summary>A steady tone of <paramref name="hz"/>.</summary>
    public static float[] Tone(float hz, float seconds, Wave wave = Wave.Sine, float attack = 0.005f, float decay = 0.5f, int sampleRate = SoundClip.DefaultSampleRate) =>
        Sweep(hz, hz, seconds, wave, attack, decay, sampleRate);

    /// <summary>
    /// White noise through a low-pass filter whose cut-off glides from <paramref name="startCutoffHz"/> to
    /// <paramref name="endCutoffHz"/>: a rush of air, a splash, a thud's body. <paramref name="attack"/> and
    /// <paramref name="decay"/> shape it as for tones.
    /// </summary>
    public static float[] Noise(float seconds, float startCutoffHz, float endCutoffHz, float attack, float decay, int seed = 1, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var samples = new float[Length(seconds, sampleRate)];
        var random = new NoiseSource(seed);
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)sampleRate;
            var cutoff = startCutoffHz + ((endCutoffHz - startCutoffHz) * (t / seconds));

            // Two one-pole stages: a gentle 12 dB per octave slope, enough to turn hiss into air.
            var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
            low += k * (random.Next() - low);
            lower += k * (low - lower);
            samples[i] = lower * Envelope(t, attack, decay) * Tail(i, samples.Length, sampleRate);
        }

        return Normalize(samples, 1f);
    }

    /// <summary>
    /// A plucked string of <paramref name="hz"/>: a burst of noise circulating in a delay line one period long,
    /// softened a little on every pass, so it rings and dies away like a real string.
    /// </summary>
    public static float[] Pluck(float hz, float seconds, float damping = 0.996f, int seed = 7, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var samples = new float[Length(seconds, sampleRate)];
        var period = Math.Max(2, (int)MathF.Round(sampleRate / hz));
        var line = new float[period];
        var random = new NoiseSource(seed);
        for (var i = 0; i < period; i++)
        {
            line[i] = random.Next();
        }

        var index = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var next = (index + 1) % period;
            var value = line[index];
            line[index] = damping * 0.5f * (value + line[next]);
            samples[i] = value * Envelope(i / (float)sampleRate, 0.001f, seconds) * Tail(i, samples.Length, sampleRate);
            index = next;
        }

        return Normalize(samples, 1f);
    }

    /// <summary>Adds <paramref name="part"/>, scaled by <paramref name="gain"/>, into <paramref name="into"/> from <paramref name="atSeconds"/> on; what does not fit is cut.</summary>
    public static void MixInto(float[] into, ReadOnlySpan<float> part, float atSeconds, float gain = 1f, int sampleRate = SoundClip.DefaultSampleRate)
    {
        var start = (int)MathF.Round(atSeconds * sampleRate);
        for (var i = 0; i < part.Length && start + i < into.Length; i++)
        {
            if (start + i >= 0)
            {
                into[start + i] += part[i] * gain;
            }
        }
    }

    /// <summary>A silent buffer of <paramref name="seconds"/>, to mix parts into.</summary>
    public static float[] Silence(float seconds, int sampleRate = SoundClip.DefaultSampleRate) => new float[Length(seconds, sampleRate)];

    /// <summary>Scales <paramref name="samples"/> in place so the loudest has magnitude <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var loudest = 0f;
        foreach (var sample in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        }

        if (loudest > 0f)
        {
            var scale = peak / loudest;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }

        return samples;
    }

    private static int Length(float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts a positive, finite time.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    // Rises over the attack, then falls exponentially with the decay time constant.
    private static float Envelope(float t, float attack, float decay)
    {
        var rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var fall = decay > 0f ? MathF.Exp(-MathF.Max(0f, t - attack) / decay) : 1f;
        return rise * fall;
    }

    // The last 5 ms fade to exactly zero at the last sample, so a clip never ends on a click.
    private static float Tail(int index, int length, int sampleRate)
    {
        var fade = Math.Max(1f, 0.005f * sampleRate);
        return MathF.Min(1f, (length - 1 - index) / fade);
    }

    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Wave.Square => phase < 0.5f ? 0.6f : -0.6f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    // A small xorshift generator: the same noise for the same seed everywhere, independent of the game's random draws.
    private struct NoiseSource(int seed)
    {
        private uint _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
