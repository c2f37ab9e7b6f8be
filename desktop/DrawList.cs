using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;

namespace Platform.Desktop;

/// <summary>
/// What one frame of the scene draws, gathered by walking the active objects in hierarchy order: opaque
/// surfaces grouped so that equal meshes with equal looks lie side by side (one instanced call draws each run),
/// see-through surfaces and every sprite sorted by <see cref="SpriteRenderer.sortingOrder"/> and then back to
/// front, and the rigid bodies that cast a shadow. Round shapes take the <see cref="MeshDetail"/> level of the
/// size they show on screen. The lists keep their storage between frames, so building allocates nothing once
/// they have grown to the scene's size.
/// </summary>
internal sealed class DrawList
{
    private static readonly Comparison<QueuedSurface> s_drawOrder = CompareQueued;

    private readonly SceneMeshes _meshes;
    private readonly SpritePictures? _pictures;
    private readonly Texture2D _white;
    private readonly BatchOrder _batches = new();

    // Opaque surfaces as found, then in batch order.
    private QueuedSurface[] _found = new QueuedSurface[64];
    private QueuedSurface[] _opaque = new QueuedSurface[64];
    private int _opaqueCount;
    private QueuedSurface[] _seeThrough = new QueuedSurface[64];
    private int _seeThroughCount;
    private MeshRenderer[] _casters = new MeshRenderer[64];
    private int _casterCount;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _pixelsPerUnit;
    private bool _perspective;

    /// <param name="meshes">The uploaded shapes surfaces are drawn with.</param>
    /// <param name="pictures">Named pictures for materials and sprites, or null to draw them plain.</param>
    /// <param name="white">The plain picture of surfaces without one of their own.</param>
    public DrawList(SceneMeshes meshes, SpritePictures? pictures, Texture2D white)
    {
        _meshes = meshes;
        _pictures = pictures;
        _white = white;
    }

    /// <summary>Opaque surfaces, equal meshes with equal looks side by side (see <see cref="SameLooks"/>).</summary>
    public ReadOnlySpan<QueuedSurface> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>See-through surfaces and sprites in drawing order.</summary>
    public ReadOnlySpan<QueuedSurface> SeeThrough => _seeThrough.AsSpan(0, _seeThroughCount);

    /// <summary>The solid shapes shown by live rigid bodies' objects, in hierarchy order: each casts a shadow.</summary>
    public ReadOnlySpan<MeshRenderer> ShadowCasters => _casters.AsSpan(0, _casterCount);

    /// <summary>
    /// The colour a material draws in (see <see cref="Material.SurfaceColor"/>); white without a material.
    /// </summary>
    public static Color SurfaceColor(Material? material) => material?.SurfaceColor ?? Color.White;

    /// <summary>
    /// True when two surfaces can be drawn by one instanced call: the same mesh, colour, glow, lighting and picture.
    /// </summary>
    public static bool SameLooks(in QueuedSurface a, in QueuedSurface b) =>
        a.Mesh.VaoId == b.Mesh.VaoId && a.Texture.Id == b.Texture.Id && a.Lighting == b.Lighting && a.Color == b.Color && a.Emission == b.Emission;

    /// <summary>Rebuilds the lists from the scene's roots as seen from <paramref name="camera"/> on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void Build(IReadOnlyList<SceneObject> roots, Camera camera, int screenHeight)
    {
        var t = camera.Transform;
        _eye = t.Position;
        _forward = t.Forward;

        // The projection's vertical scale turns a size at a depth of one unit into a fraction of half the screen.
        _pixelsPerUnit = camera.ProjectionMatrix.M22 * screenHeight * 0.5f;
        _perspective = camera.ProjectionMatrix.M44 == 0f;
        _opaqueCount = 0;
        _seeThroughCount = 0;

        // Last frame's bodies may since have been destroyed; they must not be kept alive here.
        Array.Clear(_casters, 0, _casterCount);
        _casterCount = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }

        _seeThrough.AsSpan(0, _seeThroughCount).Sort(s_drawOrder);
        if (_opaque.Length < _found.Length)
        {
            _opaque = new QueuedSurface[_found.Length];
        }

        _batches.Sort(_found, _opaqueCount, _opaque);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mesh when mesh.IsVisible:
                    AddMesh(mesh);
                    break;
                case SpriteRenderer sprite when sprite.IsVisible:
                    AddSprite(sprite);
                    break;
                case RigidBody body when body.IsActiveAndEnabled && ShapeOf(body) is { } shape:
                    Add(ref _casters, ref _casterCount, shape);
                    break;
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>The solid shape a body's object shows, or null when it shows none (flat shapes cast no shadow).</summary>
    private static MeshRenderer? ShapeOf(RigidBody body) =>
        body.GetComponent<MeshRenderer>() is { IsVisible: true } renderer && renderer.mesh is not (PrimitiveMesh.Plane or PrimitiveMesh.Quad) ? renderer : null;

    private void AddMesh(MeshRenderer renderer)
    {
        var t = renderer.Transform;
        var size = renderer.size * t.LossyScale;
        var mesh = renderer.mesh switch
        {
            PrimitiveMesh.Capsule => _meshes.CapsuleFor(ref size, DetailOf(t.Position, MathF.Max(size.X, size.Z))),
            PrimitiveMesh.Sphere => _meshes[PrimitiveMesh.Sphere, DetailOf(t.Position, MathF.Max(size.X, MathF.Max(size.Y, size.Z)))],
            PrimitiveMesh.Cylinder => _meshes[PrimitiveMesh.Cylinder, DetailOf(t.Position, MathF.Max(size.X, size.Z))],
            _ => _meshes[renderer.mesh],
        };
        var material = renderer.sharedMaterial;
        var surface = new QueuedSurface
        {
            Mesh = mesh,
            Model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position),
            Color = SurfaceColor(material),
            Emission = Emission(material),
            Lighting = material is { IsUnlit: true } ? 0f : 1f,
            Texture = PictureOf(material),
        };

        if (surface.Color.A < 0.999f)
        {
            surface.Depth = Vector3.Dot(t.Position - _eye, _forward);
            Add(ref _seeThrough, ref _seeThroughCount, surface);
            return;
        }

        Add(ref _found, ref _opaqueCount, surface);
    }

    /// <summary>The <see cref="MeshDetail"/> level of a round shape <paramref name="diameter"/> across (world units) at <paramref name="position"/>.</summary>
    private int DetailOf(Vector3 position, float diameter)
    {
        var depth = _perspective ? Vector3.Dot(position - _eye, _forward) : 1f;

        // Something at or behind the eye may fill the view: full detail.
        if (!(depth > 1e-3f))
        {
            return 0;
        }

        return MeshDetail.LevelFor(MathF.Abs(diameter) * 0.5f * _pixelsPerUnit / depth);
    }

    /// <summary>The material's named picture when it has one and it is drawn, else plain white (a mesh never waits for its picture).</summary>
    private Texture2D PictureOf(Material? material) =>
        material?.texture is { Length: > 0 } name && _pictures is not null && _pictures.TryGet(name, out var picture) ? picture : _white;

    private void AddSprite(SpriteRenderer sprite)
    {
        var texture = _white;
        if (sprite.sprite is { Length: > 0 } name && _pictures is not null && !_pictures.TryGet(name, out texture))
        {
            // Its picture is drawn before the next frame; a plain quad now would flash.
            return;
        }

        var t = sprite.Transform;
        var scale = t.LossyScale;
        var width = sprite.size.X * scale.X * (sprite.flipX ? -1f : 1f);
        var height = sprite.size.Y * scale.Y * (sprite.flipY ? -1f : 1f);
        var material = sprite.sharedMaterial;
        Add(ref _seeThrough, ref _seeThroughCount, new QueuedSurface
        {
            Mesh = _meshes[PrimitiveMesh.Quad],
            Model = Matrix4x4.CreateScale(width, height, 1f) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position),
            Color = material is null ? sprite.color : sprite.color * material.SurfaceColor,
            Emission = Emission(material),
            Lighting = 0f,
            Texture = texture,
            DoubleSided = true,
            SortingOrder = sprite.sortingOrder,
            Depth = Vector3.Dot(t.Position - _eye, _forward),
        });
    }

    private static Vector3 Emission(Material? material)
    {
        if (material is null)
        {
            return Vector3.Zero;
        }

        var c = material.EmissionColor;
        return new Vector3(c.R, c.G, c.B);
    }

    private static void Add<T>(ref T[] items, ref int count, in T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    private static int CompareQueued(QueuedSurface a, QueuedSurface b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : b.Depth.CompareTo(a.Depth);
    }
}
