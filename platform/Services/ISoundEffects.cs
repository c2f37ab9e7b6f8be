using Platform.Audio;

namespace Platform.Services;

/// <summary>
/// Short sound effects by name ("link", "splash"…), from the clips of <see cref="Bank"/>. Playing never fails:
/// a machine without an audio device plays silently, a muted service plays nothing, and a name without a clip
/// is skipped.
/// </summary>
public interface ISoundEffects
{
    /// <summary>The clips this service plays.</summary>
    SoundBank Bank { get; }

    /// <summary>While true nothing is heard (and nothing counts as played).</summary>
    bool Muted { get; set; }

    /// <summary>Starts the clip named <paramref name="name"/> at <paramref name="volume"/> (0–1) and <paramref name="pitch"/> (1 = as made).</summary>
    void Play(string name, float volume = 1f, float pitch = 1f);
}
