using System.Numerics;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// The per-step data of one running tween, kept by value in the system's array so a pass walks
/// contiguous memory and ended tweens free their slot for the next one.
/// </summary>
internal struct TweenState
{
    public Tween? Handle;
    public Transform? Target;
    public Action? OnComplete;
    public Vector3 From;
    public Vector3 To;

    /// <summary>Seconds advanced since the first update, delay included; double so long tweens do not drift.</summary>
    public double Elapsed;
    public float Duration;
    public float Delay;
    public int CreatedFrame;
    public float CreatedFixedTime;
    public TweenProperty Property;
    public UpdateMode Mode;
    public Ease Ease;
    public bool Started;
    public bool Alive;
}
