/*
 * Checks that events call the listeners stored in them by target and method name, and that raising
 * them allocates no memory once the names are bound. Sink supplies the methods to call and counts
 * the calls. Allocation is measured as the difference of the thread's allocation counter around
 * the raises, so whatever binds or warms up must run before the first reading. The fixture also
 * captures log entries, which the tests count to see when a warning is given.
 */
using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class StoredListenerAllocationTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    public sealed class Sink : Behaviour
    {
        public int total;
        public int bumps;
        public PlatformEvent fired = new();
        public PlatformEvent<int> scored = new();

        public void Add(int amount) => total += amount;

        public void Bump() => bumps++;
    }

    [Fact]
    public void Raising_stored_listeners_calls_them_and_allocates_nothing_once_bound()
    {
        var sink = new SceneObject("sink").AddComponent<Sink>();
        var scored = new PlatformEvent<int>();
        scored.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Add) });
        // A listener with Argument set passes that value instead of the raised one, so each
        // Invoke(1) adds 1 + 10 = 11 to the total.
        scored.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Add), Argument = 10 });
        var fired = new PlatformEvent();
        fired.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Bump) });

        // Binds the listeners outside the measured span. This raise also counts, hence 101 rather
        // than 100 below.
        scored.Invoke(1);
        fired.Invoke();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scored.Invoke(1);
            fired.Invoke();
        }

        // Read before any assertion, so that allocations made by the assertions stay out of the
        // difference.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(101 * 11, sink.total);
        Assert.Equal(101, sink.bumps);
    }

    [Fact]
    public void A_listener_follows_a_change_of_its_method_and_warns_once_when_nothing_fits()
    {
        var sink = new SceneObject("sink").AddComponent<Sink>();
        var fired = new PlatformEvent();
        var listener = new StoredListener { target = sink, method = "Missing" };
        fired.Stored.Add(listener);
        fired.Invoke();
        fired.Invoke();
        // Two raises, one entry: the failed lookup is remembered and not reported again.
        Assert.Single(_f.Capture.Entries, e => e.Message.Contains("Missing"));

        // Changing the name on a listener that has already failed makes the next raise look the
        // method up anew.
        listener.method = nameof(Sink.Bump);
        fired.Invoke();
        Assert.Equal(1, sink.bumps);
    }

    [Fact]
    public void A_copy_binds_its_listeners_as_it_is_made_so_its_first_raise_allocates_nothing_and_a_misfit_still_warns_then()
    {
        var template = SceneObject.CreateTemplate("sink");
        var sink = template.AddComponent<Sink>();
        sink.fired.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Bump) });
        sink.fired.Stored.Add(new StoredListener { target = sink, method = "Missing" });
        sink.scored.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Add) });
        sink.scored.Stored.Add(new StoredListener { target = sink, method = nameof(Sink.Add), Argument = 10 });

        // A first copy, raised once, so the calls themselves are warm.
        var warm = _f.Engine.Instantiate(template).GetComponent<Sink>()!;
        warm.fired.Invoke();
        warm.scored.Invoke(1);
        // Taken after the warm copy has given its own warning for the missing method, so later
        // counts show only what the second copy logs.
        var logged = _f.Capture.Entries.Count;

        var copy = _f.Engine.Instantiate(template).GetComponent<Sink>()!;
        // Making the copy binds its listeners but stays silent about the misfit, which is reported
        // on the first raise.
        Assert.Equal(logged, _f.Capture.Entries.Count);
        var before = GC.GetAllocatedBytesForCurrentThread();
        copy.scored.Invoke(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 2 from the raised value and 10 from the fixed argument. The template's total stays 0
        // because the copied listeners point at the copy's own Sink.
        Assert.Equal(12, copy.total);
        Assert.Equal(0, sink.total);
        copy.fired.Invoke();
        // The listener that fits still runs although the one beside it does not.
        Assert.Equal(1, copy.bumps);
        Assert.Equal(logged + 1, _f.Capture.Entries.Count);
        Assert.Contains("Missing", _f.Capture.Entries[^1].Message);
    }
}
