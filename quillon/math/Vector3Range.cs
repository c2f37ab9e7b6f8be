using System.Numerics;
using Platform.Mathematics;

namespace Quillon;

/// <summary>A range of 3D vectors, each component between its own bounds.</summary>
[Serializable]
public sealed class Vector3Range : BaseRange<Vector3>
{
    /// <summary>Per component, the value at <paramref name="time"/> (clamped to 0..1) of the way between the bounds.</summary>
    public override Vector3 Get(float time)
    {
        var t = Clamp01(time);
        return new Vector3(min.X + ((max.X - min.X) * t), min.Y + ((max.Y - min.Y) * t), min.Z + ((max.Z - min.Z) * t));
    }

    /// <summary>One random float per component between its bounds, drawn x first, then y, then z.</summary>
    public override Vector3 Get()
    {
        var x = GameRandom.Range(min.X, max.X);
        var y = GameRandom.Range(min.Y, max.Y);
        var z = GameRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    /// <inheritdoc/>
    public override Vector3 Clamp(Vector3 val) =>
        new(ClampTo(val.X, min.X, max.X), ClampTo(val.Y, min.Y, max.Y), ClampTo(val.Z, min.Z, max.Z));

    /// <inheritdoc/>
    public override void Clamp(ref Vector3 val) => val = Clamp(val);

    /// <inheritdoc/>
    public override bool IsInRangeExclusive(Vector3 val) =>
        min.X < val.X && val.X < max.X && min.Y < val.Y && val.Y < max.Y && min.Z < val.Z && val.Z < max.Z;

    /// <inheritdoc/>
    public override bool IsInRangeInclusive(Vector3 val) =>
        min.X <= val.X && val.X <= max.X && min.Y <= val.Y && val.Y <= max.Y && min.Z <= val.Z && val.Z <= max.Z;
}
