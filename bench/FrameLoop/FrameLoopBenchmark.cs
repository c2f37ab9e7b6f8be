using System.Collections;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.FrameLoop;

/// <summary>
/// One headless frame with 1,000 live behaviours doing trivial per-frame work and 100 routines
/// waiting one frame, against a plain loop over the same 1,000 behaviour objects calling their
/// per-frame method directly and stepping 100 iterators of the same kind.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Behaviours = 1000;
    private const int Routines = 100;

    private Engine _engine = null!;
    private Engine _behavioursOnly = null!;
    private Engine _empty = null!;
    private string _folder2 = null!;
    private string _folder = null!;
    private Behaviour[] _plain = null!;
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

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-frame-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { Files = new AppFiles(_folder), Logger = Logger.Null });
        _plain = new Behaviour[Behaviours];
        _plainRoutines = new IEnumerator[Routines];
        for (var i = 0; i < Behaviours; i++)
        {
            var ticker = new SceneObject("ticker" + i).AddComponent<Ticker>();
            _plain[i] = ticker;
            if (i < Routines)
            {
                ticker.StartRoutine(ticker.EveryFrame());
                _plainRoutines[i] = ticker.EveryFrame();
            }
        }

        _folder2 = _folder + "-b";
        _behavioursOnly = new Engine(new EngineOptions { Files = new AppFiles(_folder2), Logger = Logger.Null });
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject("ticker" + i).AddComponent<Ticker>();
        }

        _empty = new Engine(new EngineOptions { Files = new AppFiles(_folder2 + "-e"), Logger = Logger.Null });

        // Let first-frame steps and list growth settle.
        for (var i = 0; i < 10; i++)
        {
            _engine.RunFrame(1f / 60f);
            _behavioursOnly.RunFrame(1f / 60f);
            _empty.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var folder in new[] { _folder, _folder2, _folder2 + "-e" })
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var objects = _plain;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].OnFrame();
        }

        var routines = _plainRoutines;
        for (var i = 0; i < routines.Length; i++)
        {
            routines[i].MoveNext();
        }
    }

    [Benchmark]
    public void EngineFrame() => _engine.RunFrame(1f / 60f);

    /// <summary>The plain loop's behaviour half alone, for the per-behaviour figure.</summary>
    [Benchmark]
    public void PlainBehavioursOnly()
    {
        var objects = _plain;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].OnFrame();
        }
    }

    /// <summary>An engine frame with nothing in its scene: the fixed cost of a frame, to subtract for the per-behaviour figure.</summary>
    [Benchmark]
    public void EmptyEngineFrame() => _empty.RunFrame(1f / 60f);

    /// <summary>An engine frame with the 1,000 behaviours and no routines.</summary>
    [Benchmark]
    public void EngineFrameBehavioursOnly() => _behavioursOnly.RunFrame(1f / 60f);
}
