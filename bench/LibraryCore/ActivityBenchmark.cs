using BenchmarkDotNet.Attributes;

namespace Bench.LibraryCore;

/// <summary>
/// One <c>TryStart</c> and one <c>TryStop</c> of an <c>Activity</c> with a start and a stop tryer and a start and a
/// stop listener, against the same gate written by hand (a flag, two predicate calls, two listener calls). An engine
/// runs on the thread, so the times are read from its clock. 100 pairs per invocation.
/// </summary>
[MemoryDiagnoser]
public class ActivityBenchmark
{
    private const int Pairs = 100;

    private readonly ListenerSink _sink = new();
    private BenchEngine _engine = null!;
    private Activity _activity = null!;
    private TryerDelegate _tryer = null!;
    private Action _listener = null!;
    private bool _active;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine("activity");
        _tryer = Approve;
        _listener = _sink.Tick;
        _activity = new Activity();
        _activity.SetStartTryer(_tryer);
        _activity.SetStopTryer(_tryer);
        _activity.AddStartListener(_listener);
        _activity.AddStopListener(_listener);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public bool HandWrittenGate()
    {
        var done = false;
        for (var i = 0; i < Pairs; i++)
        {
            if (!_active && _tryer())
            {
                _active = true;
                _listener();
            }

            if (_active && _tryer())
            {
                _active = false;
                _listener();
                done = true;
            }
        }

        return done;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public bool ActivityStartStop()
    {
        var activity = _activity;
        var done = false;
        for (var i = 0; i < Pairs; i++)
        {
            done = activity.TryStart(false) & activity.TryStop();
        }

        return done;
    }

    private bool Approve() => _sink.Total >= 0;
}
