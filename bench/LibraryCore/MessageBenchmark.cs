using BenchmarkDotNet.Attributes;
using R3;

namespace Bench.LibraryCore;

/// <summary>
/// One send of <c>Message&lt;int&gt;</c> to 1 or 10 listeners, against a plain multicast <c>Action&lt;int&gt;</c>
/// field holding the same listeners and raised the way its owner raises it (read the field, test for null, invoke),
/// and R3's <c>Subject&lt;int&gt;.OnNext</c> with as many subscribers. <c>ActionLocal</c> shows the same Action
/// copied into a local once for the whole loop, which code that raises a field cannot do. 100 sends per
/// invocation, so the figures are per send.
/// </summary>
[MemoryDiagnoser]
public class MessageBenchmark
{
    private const int Sends = 100;

    private readonly ListenerSink _sink = new();
    private BenchEngine _engine = null!;
    private Action<int>? _action;
    private Message<int> _message = null!;
    private Subject<int> _subject = null!;
    private readonly List<IDisposable> _subscriptions = new();

    [Params(1, 10)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new BenchEngine("message");
        _message = new Message<int>();
        _subject = new Subject<int>();
        _action = null;
        for (var i = 0; i < Listeners; i++)
        {
            Action<int> listener = _sink.Add;
            _action += listener;
            _message.AddListener(listener);
            _subscriptions.Add(_subject.Subscribe(listener));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subject.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Sends)]
    public void ActionField()
    {
        for (var i = 0; i < Sends; i++)
        {
            _action?.Invoke(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Sends)]
    public void ActionLocal()
    {
        var action = _action!;
        for (var i = 0; i < Sends; i++)
        {
            action(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Sends)]
    public void MessageSend()
    {
        var message = _message;
        for (var i = 0; i < Sends; i++)
        {
            message.Send(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Sends)]
    public void R3SubjectOnNext()
    {
        var subject = _subject;
        for (var i = 0; i < Sends; i++)
        {
            subject.OnNext(i);
        }
    }
}
