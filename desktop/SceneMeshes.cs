using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The uploaded meshes the scene is drawn with: one per <see cref="PrimitiveMesh"/>, the round ones also at each
/// <see cref="MeshDetail"/> level, and capsules made on demand per tenth of height over diameter and level so
/// their ends stay round at any size. Needs an open window.
/// </summary>
internal sealed class SceneMeshes : IDisposable
{
    private readonly Mesh[] _primitives;
    private readonly Mesh[] _spheres;
    private readonly Mesh[] _cylinders;
    private readonly Dictionary<int, Mesh> _capsules = new();

    public SceneMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = MeshUpload.Upload(PrimitiveGeometry.For(kind));
        }

        var levels = MeshDetail.Levels;
        _spheres = new Mesh[levels.Length];
        _cylinders = new Mesh[levels.Length];
        _spheres[0] = _primitives[(int)PrimitiveMesh.Sphere];
        _cylinders[0] = _primitives[(int)PrimitiveMesh.Cylinder];
        for (var i = 1; i < levels.Length; i++)
        {
            _spheres[i] = MeshUpload.Upload(PrimitiveGeometry.Sphere(levels[i].Segments, levels[i].Rings));
            _cylinders[i] = MeshUpload.Upload(PrimitiveGeometry.Cylinder(levels[i].Segments));
        }
    }

    public Mesh this[PrimitiveMesh kind] => _primitives[(int)kind];

    /// <summary>The shape at a <see cref="MeshDetail"/> level; shapes without round parts have one level only.</summary>
    public Mesh this[PrimitiveMesh kind, int level] => kind switch
    {
        PrimitiveMesh.Sphere => _spheres[level],
        PrimitiveMesh.Cylinder => _cylinders[level],
        _ => _primitives[(int)kind],
    };

    /// <summary>
    /// A capsule mesh whose ends stay round at this size, at a <see cref="MeshDetail"/> level; <paramref name="size"/>
    /// (the capsule's width, half its height, since the base shape is 2 high, and its depth) becomes the scale for that mesh.
    /// </summary>
    public Mesh CapsuleFor(ref Vector3 size, int level = 0)
    {
        var diameter = MathF.Max((size.X + size.Z) * 0.5f, 1e-6f);
        var height = size.Y * 2f;
        var ratio = Math.Clamp((int)MathF.Round(height / diameter * 10f), 10, 400);
        var key = (ratio * 8) + level;
        if (!_capsules.TryGetValue(key, out var mesh))
        {
            var (segments, rings) = MeshDetail.Levels[level];
            mesh = MeshUpload.Upload(PrimitiveGeometry.Capsule(ratio / 10f, segments, rings));
            _capsules.Add(key, mesh);
        }

        size = new Vector3(size.X, height / (ratio / 10f), size.Z);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _primitives)
        {
            Raylib.UnloadMesh(mesh);
        }

        for (var i = 1; i < _spheres.Length; i++)
        {
            Raylib.UnloadMesh(_spheres[i]);
            Raylib.UnloadMesh(_cylinders[i]);
        }

        foreach (var mesh in _capsules.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _capsules.Clear();
    }
}
