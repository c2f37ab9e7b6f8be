using System.Numerics;

namespace Platform.Desktop;

/// <summary>Where one soft round shadow lies and how dark it is: a disc of <see cref="Radius"/> around <see cref="Centre"/>, flat in x and z.</summary>
internal readonly struct ShadowSpot
{
    private ShadowSpot(Vector3 centre, float radius, float alpha)
    {
        Centre = centre;
        Radius = radius;
        Alpha = alpha;
    }

    /// <summary>The middle of the disc, a hair above the surface so that it is not hidden in it.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the disc's width, in world units.</summary>
    public float Radius { get; }

    /// <summary>How much the disc darkens at its middle, 0 to 1.</summary>
    public float Alpha { get; }

    /// <summary>
    /// The shadow of a body at <paramref name="position"/> whose shape spans <paramref name="extents"/> (world units per
    /// axis), on the surface straight below it at height <paramref name="surfaceHeight"/> facing <paramref name="normal"/>:
    /// wider and fainter the higher the body is, none from <see cref="Renderer3D.ShadowReach"/> up (or below the surface).
    /// </summary>
    public static bool TryPlace(Vector3 position, Vector3 extents, float surfaceHeight, Vector3 normal, out ShadowSpot spot)
    {
        var height = position.Y - surfaceHeight;
        if (!(height >= 0f && height < Renderer3D.ShadowReach))
        {
            spot = default;
            return false;
        }

        var fade = 1f - (height / Renderer3D.ShadowReach);
        spot = new ShadowSpot(
            new Vector3(position.X, surfaceHeight, position.Z) + (normal * 0.01f),
            (MathF.Max(extents.X, extents.Z) * 0.6f) + (height * 0.08f),
            0.45f * fade * fade);
        return true;
    }
}
