using System.Numerics;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// A clip tied to one animator's hierarchy: the transform each curve set drives, found once when the
/// clip is first played there, and the key rotations worked out once.
/// </summary>
internal sealed class ClipBinding
{
    private readonly Transform?[] _targets;
    private readonly Quaternion[][] _rotations;

    private ClipBinding(AnimationClip clip, Transform?[] targets, Quaternion[][] rotations)
    {
        Clip = clip;
        _targets = targets;
        _rotations = rotations;
    }

    public AnimationClip Clip { get; }

    /// <summary>Number of curve sets, so a fade can keep one start pose per set.</summary>
    public int Count => _targets.Length;

    public static ClipBinding Create(AnimationClip clip, Transform root, Logger log)
    {
        var curves = clip.curves;
        var targets = new Transform?[curves.Count];
        var rotations = new Quaternion[curves.Count][];
        for (var i = 0; i < curves.Count; i++)
        {
            var set = curves[i];
            var path = set.path ?? string.Empty;
            targets[i] = path.Length == 0 ? root : root.Find(path);
            if (targets[i] is null)
            {
                log.Warning($"Animation clip '{clip}' animates '{path}', which is not below '{root.Name}'; that curve set is skipped.");
            }

            if (!InTimeOrder(set.positionKeys) || !InTimeOrder(set.rotationKeys) || !InTimeOrder(set.scaleKeys))
            {
                log.Warning($"Animation clip '{clip}' has keys of '{path}' out of time order; they are sampled as given.");
            }

            var keys = set.rotationKeys;
            var q = new Quaternion[keys.Count];
            for (var k = 0; k < q.Length; k++)
            {
                q[k] = EulerMath.FromEuler(keys[k].value);
            }

            rotations[i] = q;
        }

        return new ClipBinding(clip, targets, rotations);
    }

    /// <summary>Keeps the current local pose of every driven transform, to fade from.</summary>
    public void Capture(Span<Pose> into)
    {
        for (var i = 0; i < _targets.Length; i++)
        {
            var t = _targets[i];
            if (t is not null && !t.IsDestroyed)
            {
                into[i] = new Pose { Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale };
            }
        }
    }

    /// <summary>
    /// Poses the driven transforms at <paramref name="time"/> seconds into the clip. Below a
    /// <paramref name="weight"/> of 1 each animated channel is blended from <paramref name="from"/> towards the clip's pose.
    /// </summary>
    public void Apply(float time, ReadOnlySpan<Pose> from, float weight)
    {
        var curves = Clip.curves;
        var count = Math.Min(curves.Count, _targets.Length);
        var blend = weight < 1f && from.Length >= count;
        for (var i = 0; i < count; i++)
        {
            var target = _targets[i];
            if (target is null || target.IsDestroyed)
            {
                continue;
            }

            var set = curves[i];
            var position = target.LocalPosition;
            var rotation = target.LocalRotation;
            var scale = target.LocalScale;
            var changed = false;
            if (set.positionKeys.Count > 0)
            {
                var p = KeySampler.Sample(set.positionKeys, time);
                position = blend ? Vector3.Lerp(from[i].Position, p, weight) : p;
                changed = true;
            }

            if (set.rotationKeys.Count > 0)
            {
                var q = KeySampler.SampleRotation(set.rotationKeys, _rotations[i], time);
                rotation = blend ? Quaternion.Slerp(from[i].Rotation, q, weight) : q;
                changed = true;
            }

            if (set.scaleKeys.Count > 0)
            {
                var s = KeySampler.Sample(set.scaleKeys, time);
                scale = blend ? Vector3.Lerp(from[i].Scale, s, weight) : s;
                changed = true;
            }

            if (changed)
            {
                target.SetLocalPose(position, rotation, scale);
            }
        }
    }

    private static bool InTimeOrder(List<VectorKey> keys)
    {
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                return false;
            }
        }

        return true;
    }
}
