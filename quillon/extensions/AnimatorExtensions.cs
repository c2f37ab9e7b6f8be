using Platform.Animation;
using Platform.Scene;
using Platform.Timing;

namespace Quillon;

/// <summary>
/// Playing and cross-fading animator states only when the animator exists, starting a state in one of the
/// <see cref="AnimationPlayType"/> ways, and learning how long an animation runs (as seconds or as a wait).
/// </summary>
/// <remarks>
/// The length of an animation is that of the first clip of the animator's controller named like the state, so each
/// state is expected to bear its clip's name. The integer forms take a state-name hash (<see cref="Animator.StringToHash"/>):
/// they find the first clip whose name has that hash and start the state of that hash. The operations that are not
/// <c>Safe…</c> need an animator (null raises <see cref="ArgumentNullException"/>); one without a controller has no
/// clips, so it gives a length of 0 and starts nothing.
/// </remarks>
public static class AnimatorExtensions
{
    /// <summary>Plays the state named <paramref name="animationName"/> if the animator exists.</summary>
    public static void SafePlay(this Animator? animator, string animationName)
    {
        if (animator.Exists())
        {
            animator.Play(animationName);
        }
    }

    /// <summary>Plays the state whose name hash is <paramref name="animationId"/> if the animator exists.</summary>
    public static void SafePlay(this Animator? animator, int animationId)
    {
        if (animator.Exists())
        {
            animator.Play(animationId);
        }
    }

    /// <summary>
    /// Cross-fades into the state named <paramref name="animationName"/> if the animator exists, over
    /// <paramref name="fadeTime"/> of the state's length.
    /// </summary>
    public static void SafeCrossFade(this Animator? animator, string animationName, float fadeTime = 0.1f)
    {
        if (animator.Exists())
        {
            animator.CrossFade(animationName, fadeTime);
        }
    }

    /// <summary>Cross-fades into the state whose name hash is <paramref name="animationId"/> if the animator exists.</summary>
    public static void SafeCrossFade(this Animator? animator, int animationId, float fadeTime = 0.1f)
    {
        if (animator.Exists())
        {
            animator.CrossFade(animationId, fadeTime);
        }
    }

    /// <summary>Cross-fades into or plays the named state as <paramref name="playType"/> says; <see cref="AnimationPlayType.DurationOnly"/> and other values start nothing.</summary>
    public static void PlayAnimationByType(this Animator animator, string animationName, AnimationPlayType playType, float crossFadeTime = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(animator);
        switch (playType)
        {
            case AnimationPlayType.CrossFade:
                animator.CrossFade(animationName, crossFadeTime);
                break;
            case AnimationPlayType.Regular:
                animator.Play(animationName);
                break;
        }
    }

    /// <summary>The same by state-name hash.</summary>
    public static void PlayAnimationByType(this Animator animator, int animationId, AnimationPlayType playType, float crossFadeTime = 0.1f)
    {
        ArgumentNullException.ThrowIfNull(animator);
        switch (playType)
        {
            case AnimationPlayType.CrossFade:
                animator.CrossFade(animationId, crossFadeTime);
                break;
            case AnimationPlayType.Regular:
                animator.Play(animationId);
                break;
        }
    }

    /// <summary>
    /// The length in seconds of the first clip named <paramref name="animationName"/>, after starting the state of that
    /// name as <paramref name="playType"/> says; 0, starting nothing, when no clip has the name.
    /// </summary>
    public static float Duration(this Animator animator, string animationName, AnimationPlayType playType = AnimationPlayType.DurationOnly, float crossFadeTime = 0.1f)
        => StartClip(animator, animationName, playType, crossFadeTime)?.length ?? 0f;

    /// <summary>The same for the first clip whose name hashes to <paramref name="id"/>, starting the state of that hash.</summary>
    public static float Duration(this Animator animator, int id, AnimationPlayType playType = AnimationPlayType.DurationOnly, float crossFadeTime = 0.1f)
        => StartClip(animator, id, playType, crossFadeTime)?.length ?? 0f;

    /// <summary>
    /// Like <see cref="Duration(Animator, string, AnimationPlayType, float)"/>, but a wait of the clip's length on the
    /// scaled game clock for a stepped routine; null when no clip has the name.
    /// </summary>
    public static WaitSeconds? YieldDuration(this Animator animator, string animationName, AnimationPlayType playType = AnimationPlayType.DurationOnly, float crossFadeTime = 0.1f)
        => StartClip(animator, animationName, playType, crossFadeTime) is { } clip ? new WaitSeconds(clip.length) : null;

    /// <summary>The same for the first clip whose name hashes to <paramref name="id"/>, starting the state of that hash.</summary>
    public static WaitSeconds? YieldDuration(this Animator animator, int id, AnimationPlayType playType = AnimationPlayType.DurationOnly, float crossFadeTime = 0.1f)
        => StartClip(animator, id, playType, crossFadeTime) is { } clip ? new WaitSeconds(clip.length) : null;

    // The lengths and the waits share this: find the clip, and start its state only when there is one.
    private static AnimationClip? StartClip(Animator animator, string animationName, AnimationPlayType playType, float crossFadeTime)
    {
        var clip = FindClip(animator, animationName);
        if (clip is not null)
        {
            animator.PlayAnimationByType(animationName, playType, crossFadeTime);
        }

        return clip;
    }

    private static AnimationClip? StartClip(Animator animator, int id, AnimationPlayType playType, float crossFadeTime)
    {
        var clip = FindClip(animator, id);
        if (clip is not null)
        {
            animator.PlayAnimationByType(id, playType, crossFadeTime);
        }

        return clip;
    }

    private static AnimationClip? FindClip(Animator animator, string animationName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var clips = animator.Clips;
        for (var i = 0; i < clips.Count; i++)
        {
            if (string.Equals(clips[i].name, animationName, StringComparison.Ordinal))
            {
                return clips[i];
            }
        }

        return null;
    }

    private static AnimationClip? FindClip(Animator animator, int id)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var clips = animator.Clips;
        for (var i = 0; i < clips.Count; i++)
        {
            if (Animator.StringToHash(clips[i].name) == id)
            {
                return clips[i];
            }
        }

        return null;
    }
}
