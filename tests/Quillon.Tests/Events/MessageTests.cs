/*
 * Checks how Message delivers a send: to whom, in what order, and when the call time is written.
 * Listeners note themselves in the call list, and the fixture's clock is moved between sends so
 * that an old time can be told from a new one. In contrast to an activity's start, the time is
 * recorded before the listeners run, and several tests depend on that order.
 */
namespace Quillon.Tests.Events;

public sealed class MessageTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_send_without_listeners_does_nothing_and_leaves_the_time_of_the_last_send_that_had_some()
    {
        var message = new Message();
        message.Send();
        Assert.Equal(0f, message.LastCallTime);

        _f.Frames(3);
        message.AddListener(() => _calls.Add("a"));
        message.Send();
        var sentAt = _f.Engine.Clock.Time;
        Assert.True(sentAt > 0f);

        // With the listeners cleared and the clock three frames on, the next send must leave the
        // earlier time alone.
        message.Clear();
        _f.Frames(3);
        message.Send();

        Assert.Equal(sentAt, message.LastCallTime);
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Listeners_already_read_the_new_send_time()
    {
        var message = new Message();
        // Starts at -1 so that a listener that never ran cannot be mistaken for one that read a
        // time of 0.
        var seen = -1f;
        message.AddListener(() => seen = message.LastCallTime);
        _f.Frames(5);

        message.Send();

        Assert.Equal(_f.Engine.Clock.Time, seen);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_a_duplicate_runs_twice_and_a_removal_takes_the_last_copy()
    {
        var message = new Message();
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        message.AddListener(a);
        message.AddListener(b);
        message.AddListener(a);

        message.Send();
        Assert.Equal(["a", "b", "a"], _calls);

        _calls.Clear();
        // The list holds a, b, a; taking the last copy leaves a, b, whereas taking the first would
        // leave b, a.
        message.RemoveListener(a);
        // A new lambda equals none of the added delegates, so removing it changes nothing.
        message.RemoveListener(() => _calls.Add("never added"));
        message.Send();
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Changes_made_by_a_listener_during_a_send_take_effect_from_the_next_send()
    {
        var message = new Message();
        Action late = () => _calls.Add("late");
        // Declared before it is assigned so that the lambda can refer to itself when it removes
        // itself.
        Action? self = null;
        self = () =>
        {
            _calls.Add("self");
            message.RemoveListener(self!);
            message.AddListener(late);
        };
        message.AddListener(self);
        message.AddListener(() =>
        {
            _calls.Add("clearer");
            message.Clear();
        });
        message.AddListener(() => _calls.Add("last"));

        // The send works on the listeners as they stood when it began, so "last" still runs after
        // the clear and "late" does not.
        message.Send();
        Assert.Equal(["self", "clearer", "last"], _calls);

        // The clear ran after the addition, so nothing is left.
        _calls.Clear();
        message.Send();
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_ones_behind_it_and_reaches_the_sender_after_the_time_is_recorded()
    {
        var message = new Message();
        message.AddListener(() => _calls.Add("before"));
        message.AddListener(() => throw new InvalidOperationException("listener broke"));
        message.AddListener(() => _calls.Add("behind"));
        _f.Frames(2);

        // The time is written first, then the listeners run in turn; the throw from the second
        // ends the send before "behind".
        var error = Assert.Throws<InvalidOperationException>(message.Send);

        Assert.Equal("listener broke", error.Message);
        Assert.Equal(["before"], _calls);
        Assert.Equal(_f.Engine.Clock.Time, message.LastCallTime);
    }

    [Fact]
    public void The_forms_with_arguments_pass_them_to_every_listener_in_order()
    {
        var one = new Message<int>();
        var two = new Message<int, string>();
        var three = new Message<int, string, bool>();
        Action<int> first = i => _calls.Add($"1:{i}");
        one.AddListener(first);
        one.AddListener(i => _calls.Add($"1b:{i}"));
        two.AddListener((i, s) => _calls.Add($"2:{i}{s}"));
        three.AddListener((i, s, b) => _calls.Add($"3:{i}{s}{b}"));

        one.Send(7);
        two.Send(8, "x");
        three.Send(9, "y", true);
        one.RemoveListener(first);
        one.Send(10);
        two.Clear();
        two.Send(11, "z");

        // There is no entry for 11 because that send came after the clear.
        Assert.Equal(["1:7", "1b:7", "2:8x", "3:9yTrue", "1b:10"], _calls);
    }

    [Fact]
    public void Without_an_engine_on_the_thread_a_send_still_reaches_its_listeners_and_records_0()
    {
        var message = new Message();
        var calls = 0;
        message.AddListener(() => calls++);
        _f.Frames(3);

        float recorded = -1f;
        // The fixture's engine belongs to the test's thread, so the new thread finds no clock and
        // records 0 although frames have passed.
        var thread = new Thread(() =>
        {
            message.Send();
            recorded = message.LastCallTime;
        });
        thread.Start();
        // Join must come before the asserts, as both variables are written on the other thread.
        thread.Join();

        Assert.Equal(1, calls);
        Assert.Equal(0f, recorded);
    }
}
