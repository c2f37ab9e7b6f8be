using Platform.Audio;
using Platform.Diagnostics;
using Platform.Services;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Plays the bank's clips through raylib's audio device. Each clip is uploaded once as a sound with a few aliases,
/// so quick repeats (two hands linking at once) overlap instead of cutting each other off. Without an audio device
/// (a virtual display, a server) it says so once in the log and plays silently; it still hands every play to
/// <see cref="Inner"/>, so a recording of what was played stays complete.
/// </summary>
public sealed class RaylibSoundEffects : ISoundEffects, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<string, Voice> _voices = new(StringComparer.Ordinal);
    private readonly bool _ready;
    private bool _opened;

    /// <summary>Opens the audio device and uploads the clips of <paramref name="inner"/>'s bank.</summary>
    public RaylibSoundEffects(ISoundEffects inner, Logger log)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        ArgumentNullException.ThrowIfNull(log);
        // A missing device is an expected state (servers, virtual displays): our own line says it, not raylib's warning.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        _opened = _ready;
        if (!_ready)
        {
            log.Info("No audio device found: the game plays without sound.");
            return;
        }

        foreach (var clip in inner.Bank.Clips)
        {
            _voices[clip.Name] = Upload(clip);
        }

        log.Info($"Sound: {_voices.Count} effects on the audio device.");
    }

    /// <summary>The service this one stands in front of (the recording one the engine started with).</summary>
    public ISoundEffects Inner { get; }

    /// <summary>Whether a device plays the sounds.</summary>
    public bool IsAudible => _ready;

    /// <inheritdoc/>
    public SoundBank Bank => Inner.Bank;

    /// <inheritdoc/>
    public bool Muted
    {
        get => Inner.Muted;
        set => Inner.Muted = value;
    }

    /// <inheritdoc/>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        Inner.Play(name, volume, pitch);
        if (!_ready || Muted || !_voices.TryGetValue(name, out var voice))
        {
            return;
        }

        var sound = voice.Next();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, pitch > 0f && float.IsFinite(pitch) ? pitch : 1f);
        Raylib.PlaySound(sound);
    }

    /// <summary>Releases the sounds and closes the device.</summary>
    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            voice.Unload();
        }

        _voices.Clear();
        if (_opened)
        {
            Raylib.CloseAudioDevice();
            _opened = false;
        }
    }

    private static unsafe Voice Upload(SoundClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = WavFile.ToPcm16(clip.Samples[i]);
        }

        Sound sound;
        fixed (short* data = pcm)
        {
            // raylib copies the samples into the sound's own buffer, so the array may go once this returns.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Sound[Voices];
        voices[0] = sound;
        for (var i = 1; i < Voices; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        return new Voice(voices);
    }

    private sealed class Voice(Sound[] sounds)
    {
        private int _next;

        public Sound Next()
        {
            // The first idle one, else the one started longest ago.
            for (var i = 0; i < sounds.Length; i++)
            {
                var candidate = sounds[(_next + i) % sounds.Length];
                if (!Raylib.IsSoundPlaying(candidate))
                {
                    _next = (_next + i + 1) % sounds.Length;
                    return candidate;
                }
            }

            var oldest = sounds[_next];
            _next = (_next + 1) % sounds.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
        }
    }
}
