/*
 * Pairs small library helpers with hand-written equivalents, grouped by category so that each
 * helper is compared only with its own baseline. Setup seeds GameRandom, fills the list and calls
 * Init on the easer before anything is timed. The easer, the hand-kept time and the list carry
 * their state from one call to the next, while the clamp methods work on copies and start from the
 * same input each time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Mathematics;
using Quillon;

namespace Bench.LibraryTools;

/// <summary>
/// One call each of the library's per-frame helpers, which must allocate nothing: an easer step, a range draw and
/// clamp, a shuffle of 1,000 elements. Each group's baseline does the same work written by hand.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LibraryToolsBenchmark
{
    private const float Step = 1f / 60f;
    private const int ShuffleCount = 1000;

    /// <summary>
    /// With this duration a step advances the hand-kept time by only (1/60) / 1e6, about 1.7e-8, so
    /// a long run keeps measuring a curve in progress and not a finished one.
    /// </summary>
    private readonly Easer _easer = new() { Duration = 1e6f, EaseType = Easing.EaseType.ElasticEaseOut };
    private readonly FloatRange _floats = new() { min = -3f, max = 7f };
    private readonly Vector3Range _vectors = new() { min = new Vector3(-1f, 0f, 2f), max = new Vector3(1f, 5f, 4f) };
    private readonly List<int> _list = new(ShuffleCount);
    private float _time;
    /// <summary>
    /// Lies above the range's maximum of 7, so the clamp has something to correct.
    /// </summary>
    private float _value = 11f;
    /// <summary>
    /// Covers the three cases of a clamp: X is above its range, Y below and Z inside, so the
    /// hand-written result is (1, 0, 3).
    /// </summary>
    private Vector3 _vector = new(3f, -2f, 3f);

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed makes the sequence of draws start the same way in each run.
        GameRandom.Seed(1);
        for (var i = 0; i < ShuffleCount; i++)
        {
            _list.Add(i);
        }

        _easer.Init();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Easer")]
    public float EaserByHand()
    {
        _time = Math.Clamp(_time + (Step / 1e6f), 0f, 1f);
        return Easing.ElasticEaseOut(_time);
    }

    [Benchmark, BenchmarkCategory("Easer")]
    public bool EaserUpdate() => _easer.Update(Step);

    [Benchmark(Baseline = true), BenchmarkCategory("RangeGet")]
    public Vector3 RangeGetByHand() =>
        new(GameRandom.Range(-1f, 1f), GameRandom.Range(0f, 5f), GameRandom.Range(2f, 4f));

    [Benchmark, BenchmarkCategory("RangeGet")]
    public Vector3 Vector3RangeGet() => _vectors.Get();

    [Benchmark, BenchmarkCategory("RangeGet")]
    public float FloatRangeGet() => _floats.Get();

    [Benchmark(Baseline = true), BenchmarkCategory("RangeClamp")]
    public Vector3 RangeClampByHand()
    {
        var v = _vector;
        v = new Vector3(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, 0f, 5f), Math.Clamp(v.Z, 2f, 4f));
        return v;
    }

    [Benchmark, BenchmarkCategory("RangeClamp")]
    public Vector3 Vector3RangeClampInPlace()
    {
        // Clamp writes through the reference, so a local copy keeps _vector out of range for the
        // next call.
        var v = _vector;
        _vectors.Clamp(ref v);
        return v;
    }

    [Benchmark, BenchmarkCategory("RangeClamp")]
    public float FloatRangeClamp() => _floats.Clamp(_value);

    [Benchmark(Baseline = true), BenchmarkCategory("Shuffle")]
    public int ShuffleByHand()
    {
        var list = _list;
        var count = list.Count;
        // Stops one short of the end, because the last element has nothing left to swap with.
        for (var i = 0; i < count - 1; i++)
        {
            // Draws from the part not yet settled, i itself included, so an element may stay in
            // place. The upper bound has to be exclusive, as list[count] would throw.
            var j = GameRandom.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list[0];
    }

    [Benchmark, BenchmarkCategory("Shuffle")]
    public int Shuffle()
    {
        _list.Shuffle();
        return _list[0];
    }
}
