namespace Quillon;

/// <summary>How <see cref="AnimatorExtensions"/> starts a state along with asking for its length.</summary>
public enum AnimationPlayType
{
    /// <summary>Start nothing; only the length is wanted.</summary>
    DurationOnly = 0,

    /// <summary>Start the state at once.</summary>
    Regular = 1,

    /// <summary>Cross-fade from the current state into the new one.</summary>
    CrossFade = 2,
}
