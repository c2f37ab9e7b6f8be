using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>Reads curves at a time: linear between keys, held before the first and after the last.</summary>
internal static class KeySampler
{
    public static Vector3 Sample(List<VectorKey> keys, float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        var i = Segment(span, time, out var u);
        return i + 1 < span.Length ? Vector3.Lerp(span[i].value, span[i + 1].value, u) : span[i].value;
    }

    /// <summary>
    /// The rotation at <paramref name="time"/>; <paramref name="rotations"/> are the keys' rotations worked out at
    /// binding time, used while they still match the keys.
    /// </summary>
    public static Quaternion SampleRotation(List<VectorKey> keys, Quaternion[] rotations, float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        var i = Segment(span, time, out var u);
        var cached = rotations.Length == span.Length;
        var a = cached ? rotations[i] : EulerMath.FromEuler(span[i].value);
        if (i + 1 >= span.Length)
        {
            return a;
        }

        var b = cached ? rotations[i + 1] : EulerMath.FromEuler(span[i + 1].value);
        return Quaternion.Slerp(a, b, u);
    }

    /// <summary>Index of the key at or before <paramref name="time"/> (0 before the first), and the fraction towards the next.</summary>
    private static int Segment(ReadOnlySpan<VectorKey> keys, float time, out float u)
    {
        u = 0f;
        if (keys.Length == 1 || time <= keys[0].time)
        {
            return 0;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].time)
        {
            return last;
        }

        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = keys[hi].time - keys[lo].time;
        u = span > 0f ? (time - keys[lo].time) / span : 1f;
        return lo;
    }
}
