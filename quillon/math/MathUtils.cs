using System.Numerics;
using Platform.Scene;

namespace Quillon;

/// <summary>Directions, look rotations and rings of positions in the horizontal (x-z) plane.</summary>
public static class MathUtils
{
    private const float MinLength = 1e-5f;

    /// <summary>
    /// The unit direction from <paramref name="start"/> to <paramref name="target"/>, flattened onto the horizontal
    /// plane first when <paramref name="flatY"/> is set; the zero vector when that is shorter than 1e-5.
    /// </summary>
    public static Vector3 GetDirection(Vector3 target, Vector3 start, bool flatY)
    {
        var d = target - start;
        if (flatY)
        {
            d.Y = 0f;
        }

        return Normalize(d);
    }

    /// <summary>The rotation whose forward axis points along <see cref="GetDirection"/>, with world up as the up hint; the identity for a zero direction.</summary>
    public static Quaternion LookAt(Vector3 target, Vector3 start, bool flatY) =>
        LookRotation.Create(GetDirection(target, start, flatY), Vector3.UnitY);

    /// <summary>
    /// Ring number <paramref name="step"/> of concentric rings around <paramref name="startPosition"/>: <paramref name="initialAmount"/>
    /// × <paramref name="step"/> positions at distance 2 × <paramref name="step"/> × <paramref name="radius"/>, the first at −45° in the
    /// x-z plane (x = cos, z = sin) and each next one a step further towards decreasing angle, all at the start's height.
    /// Empty when there are fewer than one; a radius of 0 gives copies of the start.
    /// </summary>
    public static List<Vector3> GetCircularPositions(Vector3 startPosition, int initialAmount, float radius, int step)
    {
        var count = initialAmount * step;
        if (count < 1)
        {
            return new List<Vector3>();
        }

        var positions = new List<Vector3>(count);
        var angleStep = 6.2831855f / count;
        var distance = 2f * step * radius;
        var theta = 0f;
        for (var i = 0; i < count; i++)
        {
            var facing = new Vector3(MathF.Cos(theta) * radius, 0f, MathF.Sin(theta) * radius);

            // Half-way between the look rotation's forward and right axes: 45° round from the facing.
            var look = LookRotation.Create(facing, Vector3.UnitY);
            var forward = Vector3.Transform(Vector3.UnitZ, look);
            var right = Vector3.Transform(Vector3.UnitX, look);
            var direction = Normalize(forward + right);
            positions.Add(startPosition + (distance * direction));
            theta -= angleStep;
        }

        return positions;
    }

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }
}
