namespace Platform.Animation;

/// <summary>One state of an animator controller: a name to play it by, its clip and how fast it runs.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>The clip the state plays; a state without one moves nothing.</summary>
    public AnimationClip? clip;

    /// <summary>Multiplier of the clip's playback rate; negative plays it backwards.</summary>
    public float speed = 1f;
}
