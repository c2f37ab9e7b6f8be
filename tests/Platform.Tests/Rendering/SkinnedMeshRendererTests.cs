/*
 * Checks blend shapes on a skinned mesh: lookup by name, and weights held to the range 0 to 100 on
 * both writing and reading. Every test starts from the same face with two shapes, Smile at index 0
 * and Blink at index 1.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public sealed class SkinnedMeshRendererTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly SkinnedMeshRenderer _face;

    /// <summary>
    /// The fixture field is initialised before this body runs, so an engine already exists when the
    /// scene object is made.
    /// </summary>
    public SkinnedMeshRendererTests()
    {
        _face = new SceneObject("face").AddComponent<SkinnedMeshRenderer>();
        _face.blendShapes.Add(new BlendShape { name = "Smile" });
        // Written directly to the field, 250 skips the setter's clamping and leaves an
        // out-of-range stored value for the read test.
        _face.blendShapes.Add(new BlendShape { name = "Blink", weight = 250f });
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Smile", 0)]
    [InlineData("Blink", 1)]
    [InlineData("blink", -1)]
    [InlineData("Frown", -1)]
    public void Blend_shapes_are_found_by_exact_name(string name, int index)
    {
        Assert.Equal(index, _face.GetBlendShapeIndex(name));
        Assert.Equal(2, _face.BlendShapeCount);
    }

    [Theory]
    [InlineData(42.5f, 42.5f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, 100f)]
    [InlineData(-10f, 0f)]
    [InlineData(130f, 100f)]
    [InlineData(float.NaN, 0f)]
    public void Weights_are_clamped_to_0_through_100(float set, float expected)
    {
        _face.SetBlendShapeWeight(0, set);

        Assert.Equal(expected, _face.GetBlendShapeWeight(0));
        // The stored field is checked as well, so the setter must clamp before storing. NaN needs
        // its own handling, since Math.Clamp would pass it through, and it ends up as 0.
        Assert.Equal(expected, _face.blendShapes[0].weight);
    }

    [Fact]
    public void A_stored_weight_out_of_range_reads_clamped_and_a_missing_index_throws()
    {
        Assert.Equal(100f, _face.GetBlendShapeWeight(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _face.SetBlendShapeWeight(-1, 5f));
        // Two shapes make 0 and 1 the valid indices, so 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => _face.GetBlendShapeWeight(2));
    }
}
