namespace Platform.Tweening;

/// <summary>Which stage of the frame advances a tween.</summary>
public enum UpdateMode
{
    /// <summary>Once per frame, by the frame's scaled time, after the behaviours' per-frame steps.</summary>
    Frame,

    /// <summary>Once per fixed physics step, before the physics world steps (so bodies follow moved transforms).</summary>
    Physics,
}
