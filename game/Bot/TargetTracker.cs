using System.Numerics;
using Platform.Animation;
using Platform.Scene;

/// <summary>
/// Watches a level's aim point and, when it rides on a looping animation (a sliding beam, a swinging bar, a
/// hook going up and down), says where it will be. A looping motion repeats every period, so the point's
/// position some time ahead is where it was one period minus that time ago: the tracker keeps the last
/// seconds of positions and looks them up, whatever the motion's shape.
/// </summary>
public sealed class TargetTracker
{
    // At least ten seconds of records, however fast the frames come: longer than any motion's period.
    private const int Capacity = 1024;
    private const float MinSpacing = 0.01f;

    private readonly float[] _times = new float[Capacity];
    private readonly Vector3[] _positions = new Vector3[Capacity];
    private int _newest = -1;
    private int _count;
    private Level? _level;

    /// <summary>Seconds after which the aim point's motion repeats; 0 when it stands still.</summary>
    public float Period { get; private set; }

    /// <summary>Whether the aim point moves with a looping animation.</summary>
    public bool IsMoving => Period > 0f;

    /// <summary>The lowest height the moving aim point was seen at.</summary>
    public float LowestY { get; private set; } = float.MaxValue;

    /// <summary>Records where the aim point of <paramref name="level"/> is at game time <paramref name="time"/>; a new level starts a new record.</summary>
    public void Observe(Level level, float time)
    {
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _count = 0;
            _newest = -1;
            LowestY = float.MaxValue;
            Period = LoopPeriod(level.aimPos);
        }

        if (!IsMoving || (_count > 0 && time - _times[_newest] < MinSpacing))
        {
            return;
        }

        _newest = (_newest + 1) % Capacity;
        _times[_newest] = time;
        var position = level.aimPos.Position;
        _positions[_newest] = position;
        _count = Math.Min(_count + 1, Capacity);
        LowestY = MathF.Min(LowestY, position.Y);
    }

    /// <summary>
    /// Where the aim point will be <paramref name="ahead"/> seconds after <paramref name="now"/>. False until a
    /// moving point has been watched for a whole period; a still one is where it is.
    /// </summary>
    public bool TryPredict(float now, float ahead, out Vector3 position)
    {
        if (_level is null)
        {
            position = default;
            return false;
        }

        if (!IsMoving)
        {
            position = _level.aimPos.Position;
            return true;
        }

        var past = now + (ahead % Period) - Period;
        var oldest = (_newest - _count + 1 + Capacity) % Capacity;
        if (_count < 2 || _times[oldest] > past)
        {
            position = default;
            return false;
        }

        // Walk back from the newest record to the pair around that time.
        var later = _newest;
        for (var n = 1; n < _count; n++)
        {
            var earlier = (later - 1 + Capacity) % Capacity;
            if (_times[earlier] <= past)
            {
                var span = _times[later] - _times[earlier];
                var w = span > 0f ? (past - _times[earlier]) / span : 0f;
                position = Vector3.Lerp(_positions[earlier], _positions[later], Math.Clamp(w, 0f, 1f));
                return true;
            }

            later = earlier;
        }

        position = _positions[later];
        return true;
    }

    /// <summary>The period of the first looping animation on the point or above it, or 0 when there is none.</summary>
    private static float LoopPeriod(Transform point)
    {
        for (var t = point; t is not null; t = t.Parent)
        {
            var animator = t.SceneObject.GetComponent<Animator>();
            var states = animator?.controller?.states;
            if (animator is null || states is null)
            {
                continue;
            }

            var name = animator.CurrentStateName ?? animator.controller!.defaultState;
            foreach (var state in states)
            {
                var rate = MathF.Abs(animator.Speed * state.speed);
                if (state.name == name && state.clip is { loop: true, length: > 0f } clip && rate > 0f)
                {
                    return clip.length / rate;
                }
            }
        }

        return 0f;
    }
}
