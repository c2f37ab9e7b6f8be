using System.Numerics;
using Platform.Rendering;

namespace Quillon;

/// <summary>Screen points turned into world points on a plane.</summary>
public static class CameraExtensions
{
    /// <summary>
    /// Where the camera's ray through <paramref name="screenPosition"/> (pixels from the bottom-left;
    /// z unused) meets the plane z = <paramref name="z"/>.
    /// </summary>
    public static Vector3 GetWorldPositionOnPlane(this Camera camera, Vector3 screenPosition, float z) =>
        camera.GetWorldPositionOnPlane(screenPosition, Vector3.UnitZ, new Vector3(0f, 0f, z));

    /// <summary>
    /// Where the camera's ray through <paramref name="screenPosition"/> (pixels from the bottom-left;
    /// z unused) meets the plane with normal <paramref name="inNormal"/> through <paramref name="inPoint"/>.
    /// The signed distance is used as it is: a plane behind the camera gives a point behind it, and a
    /// ray parallel to the plane gives the ray's origin on the near plane.
    /// </summary>
    public static Vector3 GetWorldPositionOnPlane(this Camera camera, Vector3 screenPosition, Vector3 inNormal, Vector3 inPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var direction = ray.Direction;
        var normal = inNormal.LengthSquared() > 0f ? Vector3.Normalize(inNormal) : Vector3.Zero;

        // Rounding leaves a parallel ray a tiny slope; below this it counts as parallel, not as a hit far away.
        var along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-6f)
        {
            return ray.Origin;
        }

        var distance = Vector3.Dot(inPoint - ray.Origin, normal) / along;
        return ray.GetPoint(distance);
    }
}
