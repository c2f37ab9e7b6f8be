/*
 * Checks the generated primitive meshes for size, triangle winding, normals, texture coordinates
 * and level of detail. Shapes pairs each shape with its levels, SolidShapes filters those pairs,
 * and the theories pass each pair to Geometry, which builds the mesh to inspect. The remaining
 * tests call PrimitiveGeometry directly because they need one particular shape or their own
 * proportions.
 */
using System.Numerics;
using Platform.Desktop;
using Platform.Rendering;

namespace Desktop.Tests;

public sealed class PrimitiveGeometryTests
{
    /// <summary>Every shape, the round ones at every level of detail.</summary>
    public static TheoryData<PrimitiveMesh, int> Shapes()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (var shape in Enum.GetValues<PrimitiveMesh>())
        {
            // Shapes outside these three get a single row, since Geometry ignores the level when
            // it builds them.
            var levels = shape is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? MeshDetail.Levels.Length : 1;
            for (var level = 0; level < levels; level++)
            {
                data.Add(shape, level);
            }
        }

        return data;
    }

    /// <summary>
    /// Plane and Quad are left out because they are flat through the origin: position · normal is 0
    /// there, so the outward test could not pass.
    /// </summary>
    public static TheoryData<PrimitiveMesh, int> SolidShapes()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (var row in Shapes())
        {
            if ((PrimitiveMesh)row[0] is not (PrimitiveMesh.Plane or PrimitiveMesh.Quad))
            {
                data.Add((PrimitiveMesh)row[0], (int)row[1]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_spans_its_documented_base_size_around_the_origin(PrimitiveMesh shape, int level)
    {
        var mesh = Geometry(shape, level);
        // Starting from the opposite extremes lets the first vertex replace both bounds; a mesh
        // without vertices would keep them and fail below.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.Position(i));
            max = Vector3.Max(max, mesh.Position(i));
        }

        var extents = MeshRenderer.BaseExtents(shape);
        AssertClose(extents * -0.5f, min, $"{shape} min");
        AssertClose(extents * 0.5f, max, $"{shape} max");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_the_way_back_face_culling_keeps_under_the_left_handed_camera(PrimitiveMesh shape, int level)
    {
        var mesh = Geometry(shape, level);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var ia = mesh.Indices[t * 3];
            var ib = mesh.Indices[(t * 3) + 1];
            var ic = mesh.Indices[(t * 3) + 2];
            var a = mesh.Position(ia);
            var cross = Vector3.Cross(mesh.Position(ib) - a, mesh.Position(ic) - a);
            // The cross product's length is twice the area. This check comes before normalising,
            // because a zero vector would become NaN and fail below with a misleading winding
            // message.
            Assert.True(cross.Length() > 1e-7f, $"{shape}: triangle {t} has no area.");
            // The summed vertex normals stand for the triangle's outward side. On round shapes
            // they need not match the flat face exactly, so the limit of -0.5 accepts up to 60°
            // away from directly opposite.
            var normal = mesh.Normal(ia) + mesh.Normal(ib) + mesh.Normal(ic);

            // Our winding: cross(b − a, c − a) points into the shape, against the outward normals.
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), Vector3.Normalize(normal)) < -0.5f, $"{shape}: triangle {t} is wound the wrong way.");
        }
    }

    [Theory]
    [MemberData(nameof(SolidShapes))]
    public void Solid_shapes_have_unit_normals_that_point_outwards(PrimitiveMesh shape, int level)
    {
        var mesh = Geometry(shape, level);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var n = mesh.Normal(i);
            Assert.Equal(1f, n.Length(), 3);
            // The position serves as the outward direction, which works because the shapes are
            // centred on the origin.
            Assert.True(Vector3.Dot(n, mesh.Position(i)) > 0f, $"{shape}: vertex {i} has an inward normal.");
        }
    }

    [Fact]
    public void The_quad_faces_the_default_camera_with_its_picture_upright()
    {
        var quad = PrimitiveGeometry.Quad();
        for (var i = 0; i < quad.VertexCount; i++)
        {
            var p = quad.Position(i);
            Assert.Equal(-Vector3.UnitZ, quad.Normal(i));
            // Texture coordinates follow position: x = -0.5 gives u = 0, and the top edge y = 0.5
            // gives v = 1.
            Assert.Equal(new Vector2(p.X + 0.5f, p.Y + 0.5f), new Vector2(quad.TexCoords[i * 2], quad.TexCoords[(i * 2) + 1]));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(5.5f)]
    public void A_capsule_keeps_round_ends_of_diameter_one_at_any_length(float heightOverDiameter)
    {
        var capsule = PrimitiveGeometry.Capsule(heightOverDiameter);
        // Distance from the origin to each end centre. With ratio 2 it is 0.5, and adding the
        // radius 0.5 gives half the height, 1; with ratio 1 it is 0 and the capsule is a sphere.
        var half = (heightOverDiameter - 1f) * 0.5f;
        for (var i = 0; i < capsule.VertexCount; i++)
        {
            var p = capsule.Position(i);

            // Every point is half a unit from the segment between the two end centres.
            var nearest = new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f);
            Assert.Equal(0.5f, Vector3.Distance(p, nearest), 4);
        }
    }

    [Fact]
    public void Coarser_levels_have_fewer_vertices()
    {
        // The first level passes against this value; after that each level must have strictly
        // fewer vertices, so Levels has to run from fine to coarse.
        var previous = int.MaxValue;
        foreach (var (segments, rings) in MeshDetail.Levels)
        {
            var count = PrimitiveGeometry.Capsule(3f, segments, rings).VertexCount;
            Assert.True(count < previous, $"{segments}×{rings}: {count} vertices, not fewer than {previous}");
            previous = count;
        }
    }

    /// <summary>The shape at a level of detail: the round ones coarser above level 0, the others as they are.</summary>
    private static MeshData Geometry(PrimitiveMesh shape, int level)
    {
        // The lookup runs for every shape, so level must be a valid index even where segments and
        // rings go unused. The capsule's ratio of 2 below must agree with
        // MeshRenderer.BaseExtents, or the size test fails.
        var (segments, rings) = MeshDetail.Levels[level];
        return shape switch
        {
            PrimitiveMesh.Sphere => PrimitiveGeometry.Sphere(segments, rings),
            PrimitiveMesh.Capsule => PrimitiveGeometry.Capsule(2f, segments, rings),
            PrimitiveMesh.Cylinder => PrimitiveGeometry.Cylinder(segments),
            _ => PrimitiveGeometry.For(shape),
        };
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}.");
    }
}
