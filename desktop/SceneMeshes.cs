using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The uploaded meshes the scene is drawn with: one per <see cref="PrimitiveMesh"/>, and capsules made on
/// demand per tenth of height over diameter so their ends stay round at any size. Needs an open window.
/// </summary>
internal sealed class SceneMeshes : IDisposable
{
    private readonly Mesh[] _primitives;
    private readonly Dictionary<int, Mesh> _capsules = new();

    public SceneMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind] = MeshUpload.Upload(PrimitiveGeometry.For(kind));
        }
    }

    public Mesh this[PrimitiveMesh kind] => _primitives[(int)kind];

    /// <summary>
    /// A capsule mesh whose ends stay round at this size; <paramref name="size"/> (the capsule's width, half its
    /// height, since the base shape is 2 high, and its depth) becomes the scale for that mesh.
    /// </summary>
    public Mesh CapsuleFor(ref Vector3 size)
    {
        var diameter = MathF.Max((size.X + size.Z) * 0.5f, 1e-6f);
        var height = size.Y * 2f;
        var key = Math.Clamp((int)MathF.Round(height / diameter * 10f), 10, 400);
        if (!_capsules.TryGetValue(key, out var mesh))
        {
            mesh = MeshUpload.Upload(PrimitiveGeometry.Capsule(key / 10f));
            _capsules.Add(key, mesh);
        }

        size = new Vector3(size.X, height / (key / 10f), size.Z);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _primitives)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var mesh in _capsules.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _capsules.Clear();
    }
}
