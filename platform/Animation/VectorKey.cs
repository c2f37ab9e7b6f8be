using System.Numerics;

namespace Platform.Animation;

/// <summary>One keyframe of a curve: a value at a time in seconds from the start of the clip.</summary>
[Serializable]
public struct VectorKey
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    /// <summary>The value at <see cref="time"/>: a local position, local Euler angles in degrees, or a local scale.</summary>
    public Vector3 value;

    public VectorKey()
    {
    }

    public VectorKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }

    public override readonly string ToString() => $"{time}s: {value}";
}
