using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Scene;
using Quillon;

namespace Bench.LibraryCore;

/// <summary>
/// Handing out and taking back one object of a small template (a root with a behaviour, and one child): straight
/// from an <c>ObjectPool</c>, and by template through the <c>PoolingManager</c>, against making an instance and
/// destroying it at once. Every method lets the engine run a frame after each 1,024 calls, as a game would: a new
/// instance's behaviour waits for its first frame, and without frames that queue would only grow.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private const int FrameEvery = 1024;

    private BenchEngine _engine = null!;
    private SceneObject _template = null!;
    private ObjectPool _pool = null!;
    private PoolingManager _manager = null!;
    private int _sinceFrame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine("pool");
        _template = SceneObject.CreateTemplate("bullet");
        _template.AddComponent<PoolMarker>();
        SceneObject.CreateTemplate("trail").Transform.SetParent(_template.Transform);
        _manager = PoolingManager.Instance;
        _pool = new ObjectPool("direct", _template, 4, 8, autoShrink: false, float.PositiveInfinity, new SceneObject("pool").Transform);
        _manager.CreatePool(_template, 4, 8, autoShrink: false);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        var copy = _engine.Engine.Instantiate(_template);
        _engine.Engine.DestroyImmediate(copy);
        Pace();
    }

    [Benchmark]
    public bool PoolGetAndRelease()
    {
        var released = _pool.TryPoolObject(_pool.GetObject());
        Pace();
        return released;
    }

    [Benchmark]
    public bool ManagerGetAndReleaseByTemplate()
    {
        var released = _manager.ReleaseObject(_manager.GetObject(_template, Vector3.One, Quaternion.Identity));
        Pace();
        return released;
    }

    private void Pace()
    {
        if (++_sinceFrame == FrameEvery)
        {
            _sinceFrame = 0;
            _engine.Engine.RunFrame(1f / 60f);
        }
    }
}
