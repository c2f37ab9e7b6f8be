using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using Ray = Platform.Mathematics.Ray;

namespace Platform.Desktop;

/// <summary>
/// Soft round shadows under rigid bodies: each caster's shadow lies on the first surface below it without a
/// dynamic body (found with the physics world's ray cast), darker and tighter the closer it is, gone from
/// <see cref="Renderer3D.ShadowReach"/> up. Drawn after the opaque surfaces, blended over them.
/// </summary>
internal sealed class ShadowPass
{
    private Shadow[] _shadows = new Shadow[64];
    private int _count;

    /// <summary>Finds and draws the shadows of <paramref name="casters"/> (the shapes of rigid bodies) with the soft disc <paramref name="disc"/>.</summary>
    public void Draw(ReadOnlySpan<MeshRenderer> casters, PhysicsWorld? physics, Texture2D disc)
    {
        _count = 0;
        if (physics is null)
        {
            return;
        }

        for (var i = 0; i < casters.Length; i++)
        {
            Find(casters[i], physics);
        }

        if (_count == 0)
        {
            return;
        }

        SoftQuads.Begin(disc.Id);
        for (var i = 0; i < _count; i++)
        {
            var s = _shadows[i];
            SoftQuads.Tint(0f, 0f, 0f, s.Alpha);
            var c = s.Centre;
            var r = s.Radius;
            SoftQuads.Corner(c + new Vector3(-r, 0f, -r), 0f, 0f);
            SoftQuads.Corner(c + new Vector3(r, 0f, -r), 1f, 0f);
            SoftQuads.Corner(c + new Vector3(r, 0f, r), 1f, 1f);
            SoftQuads.Corner(c + new Vector3(-r, 0f, r), 0f, 1f);
        }

        SoftQuads.End();
    }

    private void Find(MeshRenderer caster, PhysicsWorld physics)
    {
        // The first surface below that is not another moving body; the ray starts inside the body's own collider, which it never hits.
        var transform = caster.Transform;
        var origin = transform.Position;
        var down = -Vector3.UnitY;
        var travelled = 0f;
        for (var attempt = 0; attempt < 4; attempt++)
        {
            if (!physics.Raycast(new Ray(origin, down), Renderer3D.ShadowReach - travelled, out var hit))
            {
                return;
            }

            travelled += hit.Distance;
            if (hit.RigidBody is { IsKinematic: false })
            {
                origin = hit.Point + (down * 1e-3f);
                continue;
            }

            var extents = caster.LocalExtents * transform.LossyScale;
            var fade = 1f - (travelled / Renderer3D.ShadowReach);
            if (_count == _shadows.Length)
            {
                Array.Resize(ref _shadows, _shadows.Length * 2);
            }

            _shadows[_count++] = new Shadow
            {
                Centre = hit.Point + (hit.Normal * 0.01f),
                Radius = (MathF.Max(extents.X, extents.Z) * 0.6f) + (travelled * 0.08f),
                Alpha = 0.45f * fade * fade,
            };
            return;
        }
    }

    private struct Shadow
    {
        public Vector3 Centre;
        public float Radius;
        public float Alpha;
    }
}
