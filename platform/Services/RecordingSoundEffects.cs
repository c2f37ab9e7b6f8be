using Platform.Audio;
using Platform.Collections;
using Platform.Timing;

namespace Platform.Services;

/// <summary>
/// Sound effects for a machine without speakers (tests, the headless bot): every effect played while not muted is
/// listed with its frame and game time, and <see cref="Mixdown"/> renders the list into one track as a player
/// would have heard it, to be saved as a WAV file and measured. The list keeps the latest <see cref="Capacity"/> plays:
/// past that the older half is dropped, so a bot playing for days keeps a bounded list.
/// </summary>
public sealed class RecordingSoundEffects : ISoundEffects
{
    private readonly RecentList<PlayedSound> _played = new();
    private readonly Clock? _clock;

    /// <summary>Frames and times are read from <paramref name="clock"/>, or from this thread's engine when none is given.</summary>
    public RecordingSoundEffects(Clock? clock = null, SoundBank? bank = null)
    {
        _clock = clock;
        Bank = bank ?? new SoundBank();
    }

    /// <inheritdoc/>
    public SoundBank Bank { get; }

    /// <inheritdoc/>
    public bool Muted { get; set; }

    /// <summary>The most plays <see cref="Played"/> holds; at least 2. A recording meant for a mixdown of a long run sets it high.</summary>
    public int Capacity
    {
        get => _played.Capacity;
        set => _played.Capacity = value;
    }

    /// <summary>The effects played since the last <see cref="Clear"/>, oldest first (the latest <see cref="Capacity"/> at most).</summary>
    public IReadOnlyList<PlayedSound> Played => _played.Items;

    /// <inheritdoc/>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Muted)
        {
            return;
        }

        var clock = _clock ?? Engine.CurrentOrNull?.Clock;
        _played.Add(new PlayedSound(name, Math.Clamp(volume, 0f, 1f), pitch, clock?.FrameCount ?? 0, clock?.Time ?? 0));
    }

    /// <summary>Forgets what was played.</summary>
    public void Clear() => _played.Clear();

    /// <summary>
    /// One track of everything played, each clip mixed in at its game time (a pitch changes its speed, as a player
    /// hears it), from time 0 to the last sample of the last clip; clipped to -1…1. Names without a clip are silent.
    /// </summary>
    public float[] Mixdown(int sampleRate = SoundClip.DefaultSampleRate)
    {
        var end = 0;
        foreach (var sound in _played)
        {
            if (Bank.TryGet(sound.Name, out var clip) && sound.Pitch > 0f)
            {
                var step = sound.Pitch * clip.SampleRate / (double)sampleRate;
                end = Math.Max(end, (int)Math.Round(sound.Time * sampleRate) + (int)Math.Ceiling(clip.Samples.Length / step));
            }
        }

        var track = new float[end];
        foreach (var sound in _played)
        {
            if (!Bank.TryGet(sound.Name, out var clip) || sound.Pitch <= 0f)
            {
                continue;
            }

            var start = (int)Math.Round(sound.Time * sampleRate);
            var step = sound.Pitch * clip.SampleRate / sampleRate;
            for (var i = 0; start + i < track.Length; i++)
            {
                var source = i * step;
                var index = (int)source;
                if (index >= clip.Samples.Length)
                {
                    break;
                }

                var fraction = source - index;
                var next = clip.Samples[Math.Min(index + 1, clip.Samples.Length - 1)];
                var value = clip.Samples[index] + ((next - clip.Samples[index]) * fraction);
                track[start + i] += value * sound.Volume;
            }
        }

        for (var i = 0; i < track.Length; i++)
        {
            track[i] = Math.Clamp(track[i], -1f, 1f);
        }

        return track;
    }
}
