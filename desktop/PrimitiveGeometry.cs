using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>
/// Builds the geometry of the built-in shapes at the base sizes that <see cref="PrimitiveMesh"/> documents,
/// centred on the origin, with outward normals and the winding <see cref="MeshData"/> describes.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Segments around the round shapes; enough that a sphere's outline reads round on a phone-sized window.</summary>
    public const int RoundSegments = 24;

    /// <summary>Rings from pole to pole of a sphere.</summary>
    public const int SphereRings = 16;

    /// <summary>The geometry of <paramref name="mesh"/> at its base size.</summary>
    public static MeshData For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Capsule => Capsule(2f),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Not a built-in shape."),
    };

    /// <summary>A 1×1×1 box.</summary>
    public static MeshData Box()
    {
        var b = new Builder(24, 36, RoundSegments);

        // Each face spans u and v with cross(u, v) = its normal.
        b.Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, 1f);
        b.Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 1f);
        b.Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, 1f);
        b.Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 1f);
        b.Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1f);
        b.Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 1f);
        return b.Build();
    }

    /// <summary>A sphere of diameter 1, at full detail or with <paramref name="segments"/> around and <paramref name="rings"/> pole to pole.</summary>
    public static MeshData Sphere(int segments = RoundSegments, int rings = SphereRings)
    {
        var b = new Builder((rings + 1) * (segments + 1), rings * segments * 6, segments);
        var ringAngles = new (float Theta, float YOffset)[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            ringAngles[i] = (MathF.PI * i / rings, 0f);
        }

        b.Revolve(ringAngles, 0.5f);
        return b.Build();
    }

    /// <summary>
    /// A capsule of diameter 1 along y whose total height is <paramref name="heightOverDiameter"/> (at least 1, which
    /// gives a sphere): two half spheres joined by a straight band. The base capsule has 2. Fewer
    /// <paramref name="segments"/> and (even) <paramref name="sphereRings"/> give a coarser one.
    /// </summary>
    public static MeshData Capsule(float heightOverDiameter, int segments = RoundSegments, int sphereRings = SphereRings)
    {
        var half = (MathF.Max(heightOverDiameter, 1f) - 1f) * 0.5f;
        var hemisphereRings = sphereRings / 2;
        var rings = new (float Theta, float YOffset)[(hemisphereRings + 1) * 2];
        for (var i = 0; i <= hemisphereRings; i++)
        {
            rings[i] = (MathF.PI * i / sphereRings, half);
            rings[hemisphereRings + 1 + i] = ((MathF.PI * 0.5f) + (MathF.PI * i / sphereRings), -half);
        }

        var b = new Builder(rings.Length * (segments + 1), (rings.Length - 1) * segments * 6, segments);
        b.Revolve(rings, 0.5f);
        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 2 along y, with flat caps, <paramref name="segments"/> around.</summary>
    public static MeshData Cylinder(int segments = RoundSegments)
    {
        const float radius = 0.5f;
        var b = new Builder(((segments + 1) * 2) + ((segments + 2) * 2), segments * 12, segments);
        var first = b.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var u = (float)j / segments;
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            var normal = new Vector3(c, 0f, s);
            b.Vertex(new Vector3(c * radius, -1f, s * radius), normal, new Vector2(u, 0f));
            b.Vertex(new Vector3(c * radius, 1f, s * radius), normal, new Vector2(u, 1f));
        }

        for (var j = 0; j < segments; j++)
        {
            var bottom = first + (j * 2);
            var top = bottom + 1;
            b.Triangle(bottom, top, bottom + 2);
            b.Triangle(top, top + 2, bottom + 2);
        }

        b.Cap(1f, radius, Vector3.UnitY);
        b.Cap(-1f, radius, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A 10×10 square in the xz plane facing +y.</summary>
    public static MeshData Plane()
    {
        var b = new Builder(4, 6, RoundSegments);
        b.Face(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 10f, Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A 1×1 square in the xy plane facing −z, with u along +x and v along +y.</summary>
    public static MeshData Quad()
    {
        var b = new Builder(4, 6, RoundSegments);
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, 1f, -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>Collects vertices and triangles written outward counter-clockwise, and flips them to our winding at the end.</summary>
    private sealed class Builder
    {
        private readonly List<float> _positions;
        private readonly List<float> _normals;
        private readonly List<float> _texCoords;
        private readonly List<ushort> _indices;
        private readonly int _segments;

        public Builder(int vertices, int indices, int segments)
        {
            _segments = segments;
            _positions = new List<float>(vertices * 3);
            _normals = new List<float>(vertices * 3);
            _texCoords = new List<float>(vertices * 2);
            _indices = new List<ushort>(indices);
        }

        public int VertexCount => _positions.Count / 3;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            var index = VertexCount;
            if (index > ushort.MaxValue)
            {
                throw new InvalidOperationException("A built-in shape has more vertices than 16-bit indices reach.");
            }

            _positions.Add(position.X);
            _positions.Add(position.Y);
            _positions.Add(position.Z);
            _normals.Add(normal.X);
            _normals.Add(normal.Y);
            _normals.Add(normal.Z);
            _texCoords.Add(uv.X);
            _texCoords.Add(uv.Y);
            return index;
        }

        /// <summary>A triangle whose cross(b − a, c − a) points out of the shape.</summary>
        public void Triangle(int a, int b, int c)
        {
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>A square face of side <paramref name="side"/> half a side out along <paramref name="normal"/>; cross(u, v) must be the normal.</summary>
        public void Face(Vector3 normal, Vector3 u, Vector3 v, float side) => Face(normal * (side * 0.5f), u, v, side, normal);

        public void Face(Vector3 centre, Vector3 u, Vector3 v, float side, Vector3 normal)
        {
            // u runs down the texture's v and v along its u, so the quad (u = +y, v = +x) reads upright from the front.
            var h = side * 0.5f;
            var a = Vertex(centre + ((-u - v) * h), normal, new Vector2(0f, 0f));
            var b = Vertex(centre + ((u - v) * h), normal, new Vector2(0f, 1f));
            var c = Vertex(centre + ((u + v) * h), normal, new Vector2(1f, 1f));
            var d = Vertex(centre + ((v - u) * h), normal, new Vector2(1f, 0f));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Rings of a surface of revolution about y, top to bottom: each ring at polar angle theta on a sphere of
        /// <paramref name="radius"/>, moved up by its offset.
        /// </summary>
        public void Revolve(ReadOnlySpan<(float Theta, float YOffset)> rings, float radius)
        {
            var first = VertexCount;
            var top = rings[0].YOffset + radius;
            var height = top - (rings[^1].YOffset - radius);
            for (var i = 0; i < rings.Length; i++)
            {
                var (sinT, cosT) = MathF.SinCos(rings[i].Theta);
                for (var j = 0; j <= _segments; j++)
                {
                    var u = (float)j / _segments;
                    var (sinP, cosP) = MathF.SinCos(u * MathF.Tau);
                    var normal = new Vector3(sinT * cosP, cosT, sinT * sinP);
                    var position = (normal * radius) + new Vector3(0f, rings[i].YOffset, 0f);
                    Vertex(position, normal, new Vector2(u, (position.Y - top + height) / height));
                }
            }

            var stride = _segments + 1;
            for (var i = 0; i < rings.Length - 1; i++)
            {
                for (var j = 0; j < _segments; j++)
                {
                    var v00 = first + (i * stride) + j;
                    var v01 = v00 + 1;
                    var v10 = v00 + stride;
                    var v11 = v10 + 1;

                    // Around the poles one triangle of each pair has no area; it is left out.
                    if (i > 0 || rings[i].Theta > 0f)
                    {
                        Triangle(v00, v01, v10);
                    }

                    if (i < rings.Length - 2 || rings[i + 1].Theta < MathF.PI - 1e-4f)
                    {
                        Triangle(v01, v11, v10);
                    }
                }
            }
        }

        /// <summary>A flat disc at height <paramref name="y"/> facing <paramref name="normal"/> (±y).</summary>
        public void Cap(float y, float radius, Vector3 normal)
        {
            var centre = Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            var first = VertexCount;
            for (var j = 0; j <= _segments; j++)
            {
                var (s, c) = MathF.SinCos((float)j / _segments * MathF.Tau);
                Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2((c + 1f) * 0.5f, (s + 1f) * 0.5f));
            }

            for (var j = 0; j < _segments; j++)
            {
                if (normal.Y > 0f)
                {
                    Triangle(centre, first + j + 1, first + j);
                }
                else
                {
                    Triangle(centre, first + j, first + j + 1);
                }
            }
        }

        public MeshData Build()
        {
            var indices = _indices.ToArray();
            for (var t = 0; t < indices.Length; t += 3)
            {
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            }

            return new MeshData(_positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), indices);
        }
    }
}
