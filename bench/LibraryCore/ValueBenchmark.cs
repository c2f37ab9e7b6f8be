using BenchmarkDotNet.Attributes;
using R3;

namespace Bench.LibraryCore;

/// <summary>
/// Setting an observable int that changes every time and has one listener: <c>Value&lt;int&gt;.Set</c> against R3's
/// <c>ReactiveProperty&lt;int&gt;</c> with one subscriber, with a plain field, equality test and
/// <c>Action&lt;int&gt;</c> call as the baseline. 100 sets per invocation.
/// </summary>
[MemoryDiagnoser]
public class ValueBenchmark
{
    private const int Sets = 100;

    private readonly ListenerSink _sink = new();
    private Action<int> _listener = null!;
    private int _plain;
    private Value<int> _value = null!;
    private ReactiveProperty<int> _property = null!;
    private IDisposable _subscription = null!;

    [GlobalSetup]
    public void Setup()
    {
        _listener = _sink.Add;
        _value = new Value<int>(-1);
        _value.AddChangeListener(_listener);
        _property = new ReactiveProperty<int>(-1);
        _subscription = _property.Subscribe(_listener);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _subscription.Dispose();
        _property.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Sets)]
    public void PlainFieldAndAction()
    {
        for (var i = 0; i < Sets; i++)
        {
            var previous = _plain;
            _plain = i;
            if (previous != i)
            {
                _listener(i);
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Sets)]
    public void ValueSet()
    {
        var value = _value;
        for (var i = 0; i < Sets; i++)
        {
            value.Set(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Sets)]
    public void R3ReactivePropertySet()
    {
        var property = _property;
        for (var i = 0; i < Sets; i++)
        {
            property.Value = i;
        }
    }
}
