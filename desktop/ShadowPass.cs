using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using Ray = Platform.Mathematics.Ray;

namespace Platform.Desktop;

/// <summary>
/// Soft round shadows under rigid bodies: each caster's shadow lies on the first surface below it without a
/// dynamic body (found with the physics world's ray cast, passing at most three moving bodies), darker and tighter
/// the closer it is, gone from <see cref="Renderer3D.ShadowReach"/> up (<see cref="ShadowSpot"/>). Drawn after the
/// opaque surfaces, blended over them, all in one batch.
/// </summary>
/// <remarks>
/// A caster's ray is cast again only when the body has moved more than <see cref="ReuseDistance"/> since, when the
/// surface it found has moved or gone, or on its turn every <see cref="RefreshFrames"/> frames (turns are spread over
/// the casters, so no frame casts them all). In between the shadow follows the body over the surface found: a ray
/// straight down meets the same surface under a body that has moved a hair, and hanging or resting bodies are still
/// most of the time. The refresh catches what the other checks cannot see: moving bodies passing between, and
/// surfaces that appeared.
/// </remarks>
internal sealed class ShadowPass
{
    /// <summary>Frames a ray's result serves at most.</summary>
    public const int RefreshFrames = 8;

    /// <summary>How far a body may move (world units) before its ray is cast again.</summary>
    public const float ReuseDistance = 0.02f;

    // A ray passes this many moving bodies before it gives up: under a tall stack there is no shadow.
    private const int MaxHits = 4;

    private ShadowSpot[] _spots = new ShadowSpot[64];
    private int _count;
    private CastRay[] _rays = new CastRay[64];
    private int _rayCount;
    private uint _frame;

    /// <summary>The shadows found by the last <see cref="Find"/>.</summary>
    public ReadOnlySpan<ShadowSpot> Spots => _spots.AsSpan(0, _count);

    /// <summary>How many ray casts the last <see cref="Find"/> made.</summary>
    public int RaysCast { get; private set; }

    /// <summary>Finds this frame's shadows of <paramref name="casters"/> (the shapes of rigid bodies, in the same order each frame).</summary>
    public void Find(ReadOnlySpan<MeshRenderer> casters, PhysicsWorld? physics)
    {
        _count = 0;
        RaysCast = 0;
        _frame++;
        if (physics is null)
        {
            Forget(0);
            return;
        }

        if (_rays.Length < casters.Length)
        {
            Array.Resize(ref _rays, Math.Max(casters.Length, _rays.Length * 2));
        }

        for (var i = 0; i < casters.Length; i++)
        {
            var caster = casters[i];
            var transform = caster.Transform;
            var position = transform.Position;
            ref var ray = ref _rays[i];
            if (!ray.Serves(caster, position) || (_frame + (uint)i) % RefreshFrames == 0)
            {
                Cast(ref ray, caster, position, physics);
            }

            if (ray.Surface is not null && ShadowSpot.TryPlace(position, caster.LocalExtents * transform.LossyScale, ray.SurfaceHeight, ray.Normal, out var spot))
            {
                if (_count == _spots.Length)
                {
                    Array.Resize(ref _spots, _spots.Length * 2);
                }

                _spots[_count++] = spot;
            }
        }

        Forget(casters.Length);
    }

    /// <summary>Draws the shadows found with the soft disc <paramref name="disc"/>.</summary>
    public void Draw(Texture2D disc)
    {
        if (_count == 0)
        {
            return;
        }

        SoftQuads.Begin(disc.Id);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var s = ref _spots[i];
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

    private void Cast(ref CastRay ray, MeshRenderer caster, Vector3 position, PhysicsWorld physics)
    {
        ray = new CastRay { Caster = caster, Origin = position };

        // The first surface below that is not another moving body; the ray starts inside the body's own collider, which it never hits.
        var origin = position;
        var down = -Vector3.UnitY;
        var travelled = 0f;
        for (var attempt = 0; attempt < MaxHits; attempt++)
        {
            RaysCast++;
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

            var surface = hit.Collider.Transform;
            ray.Surface = hit.Collider;
            ray.SurfaceHeight = hit.Point.Y;
            ray.Normal = hit.Normal;
            ray.SurfacePosition = surface.Position;
            ray.SurfaceRotation = surface.Rotation;
            ray.SurfaceScale = surface.LossyScale;
            return;
        }
    }

    /// <summary>Lets go of the rays from <paramref name="count"/> on: their bodies are gone or no longer cast shadows.</summary>
    private void Forget(int count)
    {
        if (_rayCount > count)
        {
            _rays.AsSpan(count, _rayCount - count).Clear();
        }

        _rayCount = count;
    }

    /// <summary>One caster's last ray straight down and the surface it found (none: no shadow).</summary>
    private struct CastRay
    {
        public MeshRenderer? Caster;
        public Vector3 Origin;
        public Collider? Surface;
        public float SurfaceHeight;
        public Vector3 Normal;
        public Vector3 SurfacePosition;
        public Quaternion SurfaceRotation;
        public Vector3 SurfaceScale;

        /// <summary>True when this ray still tells where the shadow of <paramref name="caster"/>, now at <paramref name="position"/>, falls.</summary>
        public readonly bool Serves(MeshRenderer caster, Vector3 position)
        {
            if (!ReferenceEquals(Caster, caster) || Vector3.DistanceSquared(position, Origin) > ReuseDistance * ReuseDistance)
            {
                return false;
            }

            if (Surface is null)
            {
                return true;
            }

            var t = Surface.Transform;
            return Surface.IsActiveAndEnabled && t.Position == SurfacePosition && t.Rotation == SurfaceRotation && t.LossyScale == SurfaceScale;
        }
    }
}
