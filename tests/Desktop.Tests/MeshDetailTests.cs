using Platform.Desktop;

namespace Desktop.Tests;

public sealed class MeshDetailTests
{
    // Radii in pixels on screen and the level they get: full detail for anything large.
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(30f, 0)]
    [InlineData(24f, 1)]
    [InlineData(15f, 1)]
    [InlineData(14f, 2)]
    [InlineData(7f, 2)]
    [InlineData(6f, 3)]
    [InlineData(2f, 3)]
    [InlineData(1.5f, 4)]
    [InlineData(0.5f, 4)]
    [InlineData(0f, 4)]
    public void A_round_shape_takes_the_coarsest_level_that_looks_the_same_at_its_size(float radiusPixels, int level) =>
        Assert.Equal(level, MeshDetail.LevelFor(radiusPixels));

    [Fact]
    public void Every_level_keeps_the_outline_and_the_profile_within_half_a_pixel_of_a_circle_wherever_it_is_chosen()
    {
        // The largest radius each level serves, found by asking: its polygon around strays r (1 - cos(pi / n)), and
        // its profile from pole to pole, rings steps of pi / rings, strays r (1 - cos(pi / (2 rings))).
        for (var level = 1; level < MeshDetail.Levels.Length; level++)
        {
            var segments = MeshDetail.Levels[level].Segments;
            var largest = 0f;
            for (var r = 0f; r < 200f; r += 0.25f)
            {
                if (MeshDetail.LevelFor(r) == level)
                {
                    largest = r;
                }
            }

            Assert.True(largest > 0f, $"level {level} is never chosen");
            var stray = largest * (1f - MathF.Cos(MathF.PI / segments));
            Assert.True(stray <= 0.5f, $"level {level} ({segments} segments) at {largest} px strays {stray:0.00} px");
            var rings = MeshDetail.Levels[level].Rings;
            var profileStray = largest * (1f - MathF.Cos(MathF.PI / (2 * rings)));
            Assert.True(profileStray <= 0.5f, $"level {level} ({rings} rings) at {largest} px strays {profileStray:0.00} px from pole to pole");
        }
    }
}
