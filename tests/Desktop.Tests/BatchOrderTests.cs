/*
 * Checks that BatchOrder.Sort gathers surfaces of equal looks into unbroken runs, keeps their
 * incoming order within a run, and writes no further than the count it is given. Both tests draw
 * on the s_looks table, built by Look, and use SortingOrder as a marker to follow surfaces from
 * input to output.
 */
using System.Numerics;
using Platform.Desktop;
using Raylib_cs;
using Color = Platform.Rendering.Color;

namespace Desktop.Tests;

public sealed class BatchOrderTests
{
    // Looks that differ in one thing each from the first: the mesh, the picture, lit or flat, the colour, its alpha, the glow.
    private static readonly QueuedSurface[] s_looks =
    [
        Look(3, 1, 1f, new Color(0.9f, 0.25f, 0.2f), Vector3.Zero),
        Look(7, 1, 1f, new Color(0.9f, 0.25f, 0.2f), Vector3.Zero),
        Look(3, 2, 1f, new Color(0.9f, 0.25f, 0.2f), Vector3.Zero),
        Look(3, 1, 0f, new Color(0.9f, 0.25f, 0.2f), Vector3.Zero),
        Look(3, 1, 1f, new Color(0.2f, 0.45f, 0.9f), Vector3.Zero),
        Look(3, 1, 1f, new Color(0.9f, 0.25f, 0.2f, 0.5f), Vector3.Zero),
        Look(3, 1, 1f, new Color(0.9f, 0.25f, 0.2f), new Vector3(0.1f, 0f, 0f)),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(300)]
    public void Each_look_becomes_one_run_and_keeps_the_order_its_surfaces_came_in(int count)
    {
        // Looks dealt out of order; the sorting order field carries each surface's place in the scene.
        var found = new QueuedSurface[count];
        for (var i = 0; i < count; i++)
        {
            // Stepping by 5 through 7 looks gives 0, 5, 3, 1, 6, 4, 2 and repeats, so equal looks
            // are never neighbours in the input. The array element is a copy, so the changes below
            // leave s_looks alone.
            found[i] = s_looks[(i * 5) % s_looks.Length];
            found[i].SortingOrder = i;
            found[i].Model = Matrix4x4.CreateTranslation(i, 0f, 0f);
        }

        var sorted = new QueuedSurface[count];
        new BatchOrder().Sort(found, count, sorted);

        // Each index must come out exactly once, so nothing is lost or doubled.
        Assert.Equal(Enumerable.Range(0, count), sorted.Select(s => s.SortingOrder).Order());
        var runs = 0;
        for (var i = 0; i < count; i++)
        {
            // The model must have travelled with its marker; a sort that mixed fields of two
            // surfaces would fail here.
            Assert.Equal(found[sorted[i].SortingOrder].Model, sorted[i].Model);
            if (i > 0 && DrawList.SameLooks(sorted[i - 1], sorted[i]))
            {
                Assert.True(sorted[i - 1].SortingOrder < sorted[i].SortingOrder, $"surfaces {sorted[i - 1].SortingOrder} and {sorted[i].SortingOrder} swapped within their run");
            }
            else
            {
                runs++;
            }
        }

        // A look split into two runs would push the number above 7. For counts 1, 12 and 300 the
        // expected runs are 1, 7 and 7.
        Assert.Equal(Math.Min(count, s_looks.Length), runs);
    }

    [Fact]
    public void A_sorter_used_again_for_fewer_surfaces_touches_only_those()
    {
        var order = new BatchOrder();
        var many = Enumerable.Range(0, 100).Select(i => s_looks[i % s_looks.Length]).ToArray();
        // Sorting 100 first leaves the sorter with whatever it keeps from a larger job, which must
        // not leak into the next one.
        order.Sort(many, many.Length, new QueuedSurface[many.Length]);

        var few = new[] { s_looks[1], s_looks[0], s_looks[1] };
        var sorted = new QueuedSurface[4];
        // The fourth slot lies beyond the count of 3, so its -1 must survive the sort.
        sorted[3].SortingOrder = -1;
        order.Sort(few, 3, sorted);

        Assert.Equal(new[] { 0, 0, 0, -1 }, sorted.Select(s => s.SortingOrder));
        // Meshes go in as 7, 3, 7 and must come out as 3, 7, 7.
        Assert.Equal(new[] { 3u, 7u, 7u }, sorted.Take(3).Select(s => s.Mesh.VaoId));
    }

    private static QueuedSurface Look(uint mesh, uint texture, float lighting, Color color, Vector3 emission) => new()
    {
        Mesh = new Mesh { VaoId = mesh, TriangleCount = 12 },
        Texture = new Texture2D { Id = texture, Width = 1, Height = 1 },
        Lighting = lighting,
        Color = color,
        Emission = emission,
    };
}
