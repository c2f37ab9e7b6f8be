using System.Collections;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.FrameLoop;

/// <summary>
/// One headless frame with 1,000 live behaviours doing trivial per-frame work and 100 routines
/// waiting one frame, against a plain loop making the same calls directly.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Behaviours = 1000;
    private const int Routines = 100;

    private Engine _engine = null!;
    private string _folder = null!;
    private PlainObject[] _plain = null!;
    private IEnumerator[] _plainRoutines = null!;

    public sealed class Ticker : Behaviour
    {
        public int ticks;

        protected internal override void OnFrame() => ticks++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    public abstract class PlainBase
    {
        public abstract void Tick();
    }

    public sealed class PlainObject : PlainBase
    {
        public int ticks;

        public override void Tick() => ticks++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-frame-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder), Logger = Logger.Null });
        for (var i = 0; i < Behaviours; i++)
        {
            var ticker = new SceneObject("ticker" + i).AddComponent<Ticker>();
            if (i < Routines)
            {
                ticker.StartRoutine(ticker.EveryFrame());
            }
        }

        // Let first-frame steps and list growth settle.
        for (var i = 0; i < 10; i++)
        {
            _engine.RunFrame(1f / 60f);
        }

        _plain = new PlainObject[Behaviours];
        _plainRoutines = new IEnumerator[Routines];
        for (var i = 0; i < Behaviours; i++)
        {
            _plain[i] = new PlainObject();
            if (i < Routines)
            {
                _plainRoutines[i] = _plain[i].EveryFrame();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        PlainBase[] objects = _plain;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].Tick();
        }

        var routines = _plainRoutines;
        for (var i = 0; i < routines.Length; i++)
        {
            routines[i].MoveNext();
        }
    }

    [Benchmark]
    public void EngineFrame() => _engine.RunFrame(1f / 60f);
}
