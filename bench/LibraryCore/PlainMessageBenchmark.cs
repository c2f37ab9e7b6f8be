using BenchmarkDotNet.Attributes;

namespace Bench.LibraryCore;

/// <summary>
/// One send of the argument-free <c>Message</c> (which also records the game clock) to 10 listeners, against a plain
/// multicast <c>Action</c> field with the same listeners, raised as its owner raises it (and, as
/// <c>ActionLocal</c>, copied into a local once for the loop). An engine runs on the thread, as in the game. 100
/// sends per invocation.
/// </summary>
[MemoryDiagnoser]
public class PlainMessageBenchmark
{
    private const int Sends = 100;
    private const int Listeners = 10;

    private readonly ListenerSink _sink = new();
    private BenchEngine _engine = null!;
    private Action? _action;
    private Message _message = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine("plain-message");
        _message = new Message();
        for (var i = 0; i < Listeners; i++)
        {
            Action listener = _sink.Tick;
            _action += listener;
            _message.AddListener(listener);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Sends)]
    public void ActionField()
    {
        for (var i = 0; i < Sends; i++)
        {
            _action?.Invoke();
        }
    }

    [Benchmark(OperationsPerInvoke = Sends)]
    public void ActionLocal()
    {
        var action = _action!;
        for (var i = 0; i < Sends; i++)
        {
            action();
        }
    }

    [Benchmark(OperationsPerInvoke = Sends)]
    public float MessageSend()
    {
        var message = _message;
        for (var i = 0; i < Sends; i++)
        {
            message.Send();
        }

        return message.LastCallTime;
    }
}
