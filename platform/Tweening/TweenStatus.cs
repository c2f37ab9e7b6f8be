namespace Platform.Tweening;

/// <summary>Where a tween is in its life; a tween leaves <see cref="Running"/> once and never returns.</summary>
internal enum TweenStatus : byte
{
    Running,
    Complete,
    Killed,
    KilledComplete,
}
