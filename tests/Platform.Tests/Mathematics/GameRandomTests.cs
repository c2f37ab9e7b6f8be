/*
 * Pins down the GameRandom draws in two ways. Seeded tests check repeatability, independence
 * between threads and the spread of many draws; their fixed seeds make every run see the same
 * numbers. The boundary tests instead use WithRaw to replace the raw 64-bit source with one
 * constant, which reaches extremes that seeded draws would hardly ever hit.
 */
using System.Numerics;
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public sealed class GameRandomTests
{
    /// <summary>
    /// Runs one draw while the raw source returns the given constant. The override is cleared in
    /// the finally block, so a draw that throws cannot leave later draws stuck on that constant.
    /// </summary>
    private static T WithRaw<T>(ulong raw, Func<T> draw)
    {
        GameRandom.RawOverride = () => raw;
        try
        {
            return draw();
        }
        finally
        {
            GameRandom.RawOverride = null;
        }
    }

    [Fact]
    public void SameSeedGivesSameSequence()
    {
        GameRandom.Seed(1234);
        // ToArray makes the draws happen here. Select is lazy, so without it the numbers would be
        // drawn during the comparison, after the later Seed calls.
        var first = Enumerable.Range(0, 200).Select(_ => (GameRandom.Value, GameRandom.Range(-50, 50), GameRandom.OnUnitSphere)).ToArray();
        GameRandom.Seed(1234);
        var second = Enumerable.Range(0, 200).Select(_ => (GameRandom.Value, GameRandom.Range(-50, 50), GameRandom.OnUnitSphere)).ToArray();
        GameRandom.Seed(1235);
        var other = Enumerable.Range(0, 200).Select(_ => (GameRandom.Value, GameRandom.Range(-50, 50), GameRandom.OnUnitSphere)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void SequenceIsFixedAcrossMachinesAndVersions()
    {
        // Saved seeds (replays, generated levels) must keep producing the same numbers.
        GameRandom.Seed(42);

        var draws = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray();

        Assert.Equal([684, 739, 548, 328, 213, 906, 101, 981], draws);
    }

    [Fact]
    public void SeedingAnotherThreadDoesNotDisturbThisOne()
    {
        GameRandom.Seed(7);
        var expected = Enumerable.Range(0, 20).Select(_ => GameRandom.Value).ToArray();

        GameRandom.Seed(7);
        // The same 20 draws are split in half around the other thread's work; if the generator
        // state were shared, the tail would continue from seed 99.
        var head = Enumerable.Range(0, 10).Select(_ => GameRandom.Value).ToArray();
        var other = new Thread(() =>
        {
            GameRandom.Seed(99);
            _ = GameRandom.Value;
        });
        other.Start();
        // Waiting for the thread guarantees that its Seed call has happened before the tail is
        // drawn.
        other.Join();
        var tail = Enumerable.Range(0, 10).Select(_ => GameRandom.Value).ToArray();

        Assert.Equal(expected, head.Concat(tail));
    }

    /// <summary>
    /// The rows fit a value made from the top 24 bits divided by 16777215. Setting the 40 low bits
    /// alone still gives 0, and 24 high ones give exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0f)]
    [InlineData(ulong.MaxValue, 1f)]
    [InlineData(0xFFFF_FF00_0000_0000UL, 1f)]
    [InlineData(0x0000_00FF_FFFF_FFFFUL, 0f)]
    [InlineData(0x8000_0000_0000_0000UL, 8388608f / 16777215f)]
    public void ValueCoversBothEnds(ulong raw, float expected) =>
        Assert.Equal(expected, WithRaw(raw, () => GameRandom.Value));

    /// <summary>
    /// A plain min + (max - min) * t can round to something other than max at t = 1, so the bounds
    /// are compared without tolerance. Rows with min above max keep their direction: raw zero still
    /// gives the first argument.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-5f, 1e7f)]
    [InlineData(1e-7f, 1f)]
    [InlineData(-0.7f, -0.2f)]
    [InlineData(3f, -2.9f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(10f, 0.1f)]
    [InlineData(100f, 0.7f)]
    public void FloatRangeReachesBothBoundsExactly(float min, float max)
    {
        Assert.Equal(min, WithRaw(0UL, () => GameRandom.Range(min, max)));
        Assert.Equal(max, WithRaw(ulong.MaxValue, () => GameRandom.Range(min, max)));
    }

    [Fact]
    public void FloatRangeStaysWithinBounds()
    {
        GameRandom.Seed(3);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(GameRandom.Range(0.1f, 0.3f), 0.1f, 0.3f);
            Assert.InRange(GameRandom.Range(2f, -2f), -2f, 2f);
        }
    }

    /// <summary>
    /// The first argument is included and the second excluded, in either direction: (10, 0) runs
    /// from 10 down to 1. Equal bounds return that bound. The full int span does not fit in an int,
    /// so the last three rows would expose an overflow in the width.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0UL, 0)]
    [InlineData(0, 10, ulong.MaxValue, 9)]
    [InlineData(-3, 3, 0UL, -3)]
    [InlineData(-3, 3, ulong.MaxValue, 2)]
    [InlineData(5, 5, ulong.MaxValue, 5)]
    [InlineData(10, 0, 0UL, 10)]
    [InlineData(10, 0, ulong.MaxValue, 1)]
    [InlineData(int.MinValue, int.MaxValue, 0UL, int.MinValue)]
    [InlineData(int.MinValue, int.MaxValue, ulong.MaxValue, int.MaxValue - 1)]
    [InlineData(int.MaxValue, int.MinValue, ulong.MaxValue, int.MinValue + 1)]
    public void IntRangeExtremes(int min, int max, ulong raw, int expected) =>
        Assert.Equal(expected, WithRaw(raw, () => GameRandom.Range(min, max)));

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(4, 1)]
    public void IntRangeHitsEveryValueAndNothingElse(int min, int max)
    {
        GameRandom.Seed(11);
        var seen = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(min, max)).ToHashSet();
        // For reversed bounds the values run from max + 1 to min, so (4, 1) expects 2, 3 and 4.
        var expected = max > min ? Enumerable.Range(min, max - min) : Enumerable.Range(max + 1, min - max);

        // Both sides are sorted because a hash set promises no order.
        Assert.Equal(expected.Order(), seen.Order());
    }

    [Fact]
    public void GeometricDrawsLieWhereTheyShould()
    {
        GameRandom.Seed(5);
        var sphereSum = Vector3.Zero;
        var circleInnerHalf = 0;
        const int Count = 20_000;
        for (var i = 0; i < Count; i++)
        {
            var inCircle = GameRandom.InsideUnitCircle;
            Assert.True(inCircle.LengthSquared() <= 1f);
            // Counts points in the inner half of the disc's area. Drawing the radius uniformly
            // would put about 71 percent there instead of 50, which the range check below rejects.
            circleInnerHalf += inCircle.LengthSquared() <= 0.5f ? 1 : 0;

            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);

            var onSphere = GameRandom.OnUnitSphere;
            Assert.Equal(1f, onSphere.Length(), 1e-5f);
            sphereSum += onSphere;

            var rotation = GameRandom.Rotation;
            Assert.Equal(1f, rotation.Length(), 1e-5f);
        }

        // Uniform in area: half the points fall within radius sqrt(0.5); uniform directions average to zero.
        Assert.InRange(circleInnerHalf / (float)Count, 0.48f, 0.52f);
        Assert.InRange((sphereSum / Count).Length(), 0f, 0.03f);
    }

    [Fact]
    public void RotationsCoverBothHemispheresOfEveryAxis()
    {
        // A draw restricted to positive components would still be unit length; this catches it.
        GameRandom.Seed(8);
        var rotations = Enumerable.Range(0, 1000).Select(_ => GameRandom.Rotation).ToArray();

        // In uniform rotations a given component falls below -0.5 about one time in five, so 1000
        // draws leave plenty of margin.
        Assert.Contains(rotations, q => q.X < -0.5f);
        Assert.Contains(rotations, q => q.Y < -0.5f);
        Assert.Contains(rotations, q => q.Z < -0.5f);
        Assert.Contains(rotations, q => q.W < -0.5f);
        Assert.Contains(rotations, q => q.X > 0.5f);
        Assert.Contains(rotations, q => q.W > 0.5f);
    }
}
