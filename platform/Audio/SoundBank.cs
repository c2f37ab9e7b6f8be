namespace Platform.Audio;

/// <summary>The clips of a game by name, filled at start-up and read by whichever sound service plays them.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    /// <summary>Every clip, in no particular order.</summary>
    public IEnumerable<SoundClip> Clips => _clips.Values;

    /// <summary>Number of clips.</summary>
    public int Count => _clips.Count;

    /// <summary>Adds or replaces the clip of that name.</summary>
    public void Add(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip named <paramref name="name"/>, if there is one.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SoundClip? clip) => _clips.TryGetValue(name, out clip);
}
