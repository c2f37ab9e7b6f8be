using System.Numerics;
using Platform.Scene;

namespace Platform.Tweening;

/// <summary>
/// Tweens of a transform's world position. A single-coordinate tween reads the current world position,
/// replaces only its coordinate and writes it back, so tweens of different coordinates of one
/// transform combine. Start values are captured on the first update after the delay.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world x coordinate to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMoveX(this Transform transform, float endValue, float duration) =>
        Start(transform, TweenProperty.PositionX, new Vector3(endValue, 0f, 0f), duration);

    /// <summary>Moves the world y coordinate to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMoveY(this Transform transform, float endValue, float duration) =>
        Start(transform, TweenProperty.PositionY, new Vector3(0f, endValue, 0f), duration);

    /// <summary>Moves the world z coordinate to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMoveZ(this Transform transform, float endValue, float duration) =>
        Start(transform, TweenProperty.PositionZ, new Vector3(0f, 0f, endValue), duration);

    /// <summary>Moves the world position to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 endValue, float duration) =>
        Start(transform, TweenProperty.Position, endValue, duration);

    /// <summary>Kills every active tween of the transform (see <see cref="Tween.Kill"/>); returns how many there were.</summary>
    /// <summary>
    /// Moves the x coordinate like <see cref="TweenMoveX"/>, with the curve and stage given at once, on a recycled
    /// handle: nothing is allocated once the system's pool has grown.
    /// </summary>
    public static TweenHandle StartMoveX(this Transform transform, float endValue, float duration, Ease ease, UpdateMode mode) =>
        StartRecycled(transform, TweenProperty.PositionX, new Vector3(endValue, 0f, 0f), duration, ease, mode);

    /// <summary>Moves the y coordinate on a recycled handle, like <see cref="StartMoveX"/>.</summary>
    public static TweenHandle StartMoveY(this Transform transform, float endValue, float duration, Ease ease, UpdateMode mode) =>
        StartRecycled(transform, TweenProperty.PositionY, new Vector3(0f, endValue, 0f), duration, ease, mode);

    /// <summary>Moves the z coordinate on a recycled handle, like <see cref="StartMoveX"/>.</summary>
    public static TweenHandle StartMoveZ(this Transform transform, float endValue, float duration, Ease ease, UpdateMode mode) =>
        StartRecycled(transform, TweenProperty.PositionZ, new Vector3(0f, 0f, endValue), duration, ease, mode);

    /// <summary>Moves the position on a recycled handle, like <see cref="StartMoveX"/>.</summary>
    public static TweenHandle StartMove(this Transform transform, Vector3 endValue, float duration, Ease ease, UpdateMode mode) =>
        StartRecycled(transform, TweenProperty.Position, endValue, duration, ease, mode);

    public static int TweenKill(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.Engine?.FindSystem<TweenSystem>()?.Kill(transform, complete) ?? 0;
    }

    private static Tween Start(Transform transform, TweenProperty property, Vector3 to, float duration) =>
        SystemFor(transform, duration).Start(transform, property, to, duration);

    private static TweenHandle StartRecycled(Transform transform, TweenProperty property, Vector3 to, float duration, Ease ease, UpdateMode mode) =>
        SystemFor(transform, duration).StartRecycled(transform, property, to, duration).SetEase(ease).SetUpdate(mode);

    private static TweenSystem SystemFor(Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
        }

        var engine = transform.Engine;
        if (engine is null)
        {
            throw new InvalidOperationException($"'{transform.Name}' belongs to a template; only objects in a running scene can be tweened.");
        }

        return TweenSystem.Of(engine);
    }
}
