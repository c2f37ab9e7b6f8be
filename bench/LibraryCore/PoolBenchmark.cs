using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Scene;
using Quillon;

namespace Bench.LibraryCore;

/// <summary>
/// Handing out and taking back one object of a small template (a root and one child): straight from
/// an <c>ObjectPool</c>, and by template through the <c>PoolingManager</c>, against making an instance and destroying
/// it at once.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private BenchEngine _engine = null!;
    private SceneObject _template = null!;
    private ObjectPool _pool = null!;
    private PoolingManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine("pool");
        _template = SceneObject.CreateTemplate("bullet");
        SceneObject.CreateTemplate("trail").Transform.SetParent(_template.Transform);
        _manager = PoolingManager.Instance;
        _pool = new ObjectPool("direct", _template, 4, 8, autoShrink: false, float.PositiveInfinity, new SceneObject("pool").Transform);
        _manager.CreatePool(_template, 4, 8, autoShrink: false);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    // No behaviour on the template: without frames, each new instance of one would wait in the first-frame queue,
    // and the baseline would measure a growing queue instead of making and destroying an instance.

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        var copy = _engine.Engine.Instantiate(_template);
        _engine.Engine.DestroyImmediate(copy);
    }

    [Benchmark]
    public bool PoolGetAndRelease() => _pool.TryPoolObject(_pool.GetObject());

    [Benchmark]
    public bool ManagerGetAndReleaseByTemplate() => _manager.ReleaseObject(_manager.GetObject(_template, Vector3.One, Quaternion.Identity));
}
