using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Storage;
using Platform.Tweening;

namespace Bench.Tweening;

/// <summary>
/// One tween update of 1,000 running x-coordinate tweens, against a plain loop that moves the same
/// number of transforms linearly the same way (read the world position, replace x, write it back).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Count = 1000;
    private const float Step = 1f / 60f;

    private Engine _engine = null!;
    private TemporaryFolder _folder = null!;
    private IEngineSystem _tweens = null!;
    private Transform[] _plain = null!;
    private float[] _from = null!;
    private float _plainTime;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder("bench-tween-");
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder.FullPath), Logger = Logger.Null });
        _plain = new Transform[Count];
        _from = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            // Long enough that no tween ends however many updates the run takes.
            var t = new SceneObject("tweened" + i).Transform;
            t.Position = new Vector3(i, 0f, 0f);
            t.TweenMoveX(i + 100f, 1e9f).SetEase(Ease.Linear);

            _plain[i] = new SceneObject("plain" + i).Transform;
            _plain[i].Position = new Vector3(i, 0f, 0f);
            _from[i] = i;
        }

        _tweens = TweenSystem.Of(_engine);

        // Let every tween capture its start value.
        for (var i = 0; i < 3; i++)
        {
            _engine.RunFrame(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _folder.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        _plainTime += Step;
        var k = _plainTime / 1e9f;
        var transforms = _plain;
        var from = _from;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            var p = t.Position;
            p.X = (from[i] * (1f - k)) + ((from[i] + 100f) * k);
            t.Position = p;
        }
    }

    [Benchmark]
    public void TweenUpdate() => _tweens.OnFrame(Step);
}
