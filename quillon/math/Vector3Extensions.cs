using System.Numerics;
using Platform.Mathematics;
using Platform.Scene;

namespace Quillon;

/// <summary>Turning vectors between a transform's axes and the world's, random jitter, NaN cleanup.</summary>
public static class Vector3Extensions
{
    /// <summary>The vector turned by the transform's world rotation: a direction, since position and scale play no part.</summary>
    public static Vector3 LocalToWorld(this Vector3 vector, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.TransformDirection(vector);
    }

    /// <summary>The vector turned by the inverse of the transform's world rotation; position and scale play no part.</summary>
    public static Vector3 WorldToLocal(this Vector3 vector, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.InverseTransformDirection(vector);
    }

    /// <summary>
    /// Each component c moved by a random fraction of itself: c + r × c with r between −j and j for its jitter j.
    /// Draws three numbers, x first, then y, then z, also when a jitter is 0.
    /// </summary>
    public static Vector3 JitterVector(this Vector3 vector, float xJit, float yJit, float zJit)
    {
        var x = vector.X + (GameRandom.Range(-xJit, xJit) * vector.X);
        var y = vector.Y + (GameRandom.Range(-yJit, yJit) * vector.Y);
        var z = vector.Z + (GameRandom.Range(-zJit, zJit) * vector.Z);
        return new Vector3(x, y, z);
    }

    /// <summary>The vector with every NaN component replaced by 0; infinities pass.</summary>
    public static Vector3 GetNaNSafeVector3(this Vector3 vector3) => new(
        float.IsNaN(vector3.X) ? 0f : vector3.X,
        float.IsNaN(vector3.Y) ? 0f : vector3.Y,
        float.IsNaN(vector3.Z) ? 0f : vector3.Z);
}
