/*
 * Pins down how Activity, Activity with a parameter, and the Attempt forms decide whether to go
 * ahead, whom they tell and which times they record. Each test builds its own subject, gives it a
 * tryer that approves or refuses and listeners that write into the call list, then compares that
 * list and the recorded times with what it expects. The engine fixture supplies the clock, which
 * Frames moves on, and the capture of log entries. xUnit creates a new instance of the class for
 * each test case, so fixture and list start fresh, and Dispose ends the fixture afterwards.
 */
using Platform.Diagnostics;

namespace Quillon.Tests.Events;

public sealed class ActivityTests : IDisposable
{
    /// <summary>
    /// Compared as a whole string, so any change to the library's wording makes the warning counts
    /// here drop to 0.
    /// </summary>
    private const string NoTryerWarning =
        "[Activity] - You tried to start an activity which has no tryer (if no one checks if the activity can start, it won't start).";

    private readonly EngineFixture _f = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counted anew from the captured entries at each read. Level and text must both match, so
    /// other log output does not disturb the count.
    /// </summary>
    private int WarningCount => _f.Capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == NoTryerWarning);

    [Fact]
    public void Without_a_start_tryer_every_try_is_refused_with_a_warning_but_a_forced_start_works()
    {
        var activity = new Activity();

        Assert.False(activity.TryStart(false));
        // Passing true bypasses the active state but not the need for a tryer, so this try is
        // refused too and logs the second warning.
        Assert.False(activity.TryStart(true));
        Assert.Equal(2, WarningCount);
        Assert.False(activity.IsActive);

        activity.ForceStart(false);
        Assert.True(activity.IsActive);
    }

    [Fact]
    public void A_refused_start_changes_nothing_and_an_approved_one_records_its_time_after_the_listeners()
    {
        var activity = new Activity();
        // The tryer captures the variable, not its value, so setting it to true later changes the
        // answer without installing a new tryer.
        var approve = false;
        activity.SetStartTryer(() => approve);
        activity.AddStartListener(() => _calls.Add($"start active={activity.IsActive} at={activity.LastStartTime}"));
        // Moves the clock off 0; otherwise a start time of 0 could not be told from one that was
        // never recorded.
        _f.Frames(4);

        Assert.False(activity.TryStart(false));
        Assert.Empty(_calls);
        Assert.Equal(0f, activity.LastStartTime);

        approve = true;
        Assert.True(activity.TryStart(false));

        // The listener saw the new state but not yet the new time.
        Assert.Equal(["start active=True at=0"], _calls);
        // No frame passes between the start and this line, so the two times can be compared
        // exactly.
        Assert.Equal(_f.Engine.Clock.Time, activity.LastStartTime);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_combined_tryer_stops_at_the_first_refusal_for_an_activity_but_is_invoked_whole_for_an_attempt(bool first, bool second)
    {
        var asked = new List<string>();
        TryerDelegate combined = () =>
        {
            asked.Add("first");
            return first;
        };
        // Invoking a multicast delegate runs all its targets and returns the last result. With
        // first=false and second=true the attempt is therefore approved, while the activity, which
        // asks the targets one by one, refuses after "first".
        combined += () =>
        {
            asked.Add("second");
            return second;
        };

        var activity = new Activity();
        activity.SetStartTryer(combined);
        Assert.Equal(first && second, activity.TryStart(false));
        Assert.Equal(first ? ["first", "second"] : ["first"], asked);

        asked.Clear();
        var attempt = new Attempt();
        attempt.SetTryer(combined);
        Assert.Equal(second, attempt.Try());
        Assert.Equal(["first", "second"], asked);
    }

    [Fact]
    public void While_active_a_start_is_refused_without_asking_unless_the_state_is_bypassed()
    {
        var activity = new Activity();
        var asked = 0;
        // Approves each time and counts how often it was asked.
        activity.SetStartTryer(() => ++asked > 0);
        activity.AddStartListener(() => _calls.Add("start"));
        activity.TryStart(false);
        _f.Frames(3);

        // Neither call gets through while active: the try is refused before the tryer is asked,
        // and the forced start is ignored, so both counts stay at 1.
        Assert.False(activity.TryStart(false));
        activity.ForceStart(false);
        Assert.Equal(1, asked);
        Assert.Equal(["start"], _calls);

        // The bypassing try still asks the tryer (2), while the forced start does not. Both tell
        // the listener, which makes three starts in all.
        Assert.True(activity.TryStart(true));
        activity.ForceStart(true);
        Assert.Equal(2, asked);
        Assert.Equal(["start", "start", "start"], _calls);
        Assert.Equal(_f.Engine.Clock.Time, activity.LastStartTime);
        Assert.True(activity.IsActive);
    }

    [Fact]
    public void Without_a_stop_tryer_a_try_to_stop_is_refused_silently_and_only_a_forced_stop_ends_it()
    {
        var activity = new Activity();
        activity.ForceStart(false);
        activity.AddStopListener(() => _calls.Add($"stop active={activity.IsActive}"));
        _f.Frames(2);

        Assert.False(activity.TryStop());
        Assert.True(activity.IsActive);
        // Unlike a missing start tryer, a missing stop tryer logs nothing.
        Assert.Empty(_f.Capture.Entries);

        activity.ForceStop();
        Assert.False(activity.IsActive);
        // The state is already inactive when the stop listener runs.
        Assert.Equal(["stop active=False"], _calls);
        Assert.Equal(_f.Engine.Clock.Time, activity.LastEndTime);
    }

    [Fact]
    public void Stopping_an_inactive_activity_asks_no_tryer_and_tells_no_listener()
    {
        var activity = new Activity();
        activity.SetStopTryer(() =>
        {
            _calls.Add("asked");
            return true;
        });
        activity.AddStopListener(() => _calls.Add("stop"));

        Assert.False(activity.TryStop());
        activity.ForceStop();

        Assert.Empty(_calls);
    }

    [Fact]
    public void Without_listeners_the_state_changes_but_the_times_stay_at_0()
    {
        var activity = new Activity();
        activity.SetStartTryer(() => true);
        activity.SetStopTryer(() => true);
        // With the clock past 0, the zeros below show that a time is written only when there are
        // listeners to tell.
        _f.Frames(3);

        Assert.True(activity.TryStart(false));
        Assert.True(activity.IsActive);
        Assert.True(activity.TryStop());

        Assert.False(activity.IsActive);
        Assert.Equal(0f, activity.LastStartTime);
        Assert.Equal(0f, activity.LastEndTime);
    }

    [Fact]
    public void A_failing_listener_reaches_the_caller_after_the_state_changed_and_leaves_the_time_unrecorded()
    {
        var activity = new Activity();
        activity.SetStartTryer(() => true);
        activity.AddStartListener(() => throw new InvalidOperationException("listener broke"));
        _f.Frames(3);

        // The state is set before the listeners run and the time after them, so the exception
        // leaves the activity active with its start time still 0.
        Assert.Throws<InvalidOperationException>(() => activity.TryStart(false));

        Assert.True(activity.IsActive);
        Assert.Equal(0f, activity.LastStartTime);
    }

    [Fact]
    public void A_removed_listener_is_no_longer_told()
    {
        var activity = new Activity();
        // Held in variables because removal needs an equal delegate; the same lambda written out
        // again would not match.
        Action start = () => _calls.Add("start");
        Action stop = () => _calls.Add("stop");
        activity.AddStartListener(start);
        activity.AddStopListener(stop);
        activity.RemoveStartListener(start);
        activity.RemoveStopListener(stop);

        activity.ForceStart(false);
        activity.ForceStop();

        Assert.Empty(_calls);
    }

    [Fact]
    public void Listeners_added_from_many_threads_at_once_are_all_kept()
    {
        var activity = new Activity();
        var calls = 0;
        // Parallel.For returns once all additions are done, so the single start below sees the
        // final list. An addition lost to a race would leave the count under 2000.
        Parallel.For(0, 2000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => activity.AddStartListener(() => Interlocked.Increment(ref calls)));

        activity.ForceStart(false);

        Assert.Equal(2000, calls);
    }

    [Fact]
    public void A_parameter_is_asked_of_the_start_tryers_and_kept_only_when_the_start_is_approved()
    {
        var activity = new Activity<string>();
        var asked = new List<string>();
        activity.SetStartTryer(p =>
        {
            asked.Add("start " + p);
            return p != "refused";
        });
        activity.SetStopTryer(p =>
        {
            asked.Add("stop " + p);
            return true;
        });

        Assert.True(activity.TryStart("first"));
        // Refused because the activity is active, so the tryer never hears this parameter and it
        // is missing from the list below.
        Assert.False(activity.TryStart("while active"));
        Assert.True(activity.TryStop());
        // The tryer is asked but says no, so the parameter of the last approved start stays.
        Assert.False(activity.TryStart("refused"));
        Assert.Equal("first", activity.Parameter);

        activity.ForceStart("forced");
        activity.ForceStart("ignored while active");
        // Forced calls ask no one, which is why "forced" appears in neither form in the list
        // below.
        activity.ForceStop();
        Assert.Equal("forced", activity.Parameter);

        Assert.True(activity.TryStart("second"));
        Assert.True(activity.TryStop());
        Assert.Equal(["start first", "stop first", "start refused", "start second", "stop second"], asked);
    }

    [Fact]
    public void A_parameterised_activity_without_a_start_tryer_warns_and_times_its_listeners()
    {
        var activity = new Activity<int>();
        Assert.False(activity.TryStart(3));
        Assert.Equal(1, WarningCount);
        Assert.Equal(0, activity.Parameter);

        activity.SetStartTryer(_ => true);
        // Reads the parameter inside the listener: "start 3" shows that it is stored before the
        // listeners run.
        activity.AddStartListener(() => _calls.Add($"start {activity.Parameter}"));
        activity.AddStopListener(() => _calls.Add("stop"));
        _f.Frames(2);
        Assert.True(activity.TryStart(3));
        // There is still no stop tryer, so only the forced stop below ends it. It falls in the
        // same frame as the start, hence equal times.
        Assert.False(activity.TryStop());
        activity.ForceStop();

        Assert.Equal(["start 3", "stop"], _calls);
        Assert.Equal(_f.Engine.Clock.Time, activity.LastStartTime);
        Assert.Equal(_f.Engine.Clock.Time, activity.LastEndTime);
    }

    [Fact]
    public void An_attempt_without_a_tryer_is_refused_and_an_approved_one_records_its_time_only_with_listeners()
    {
        var attempt = new Attempt();
        attempt.AddListener(() => _calls.Add("done"));
        Assert.False(attempt.Try());
        Assert.Empty(_calls);

        var silent = new Attempt();
        silent.SetTryer(() => true);
        _f.Frames(3);
        Assert.True(silent.Try());
        // The approval counts, but without listeners no time is written, although the clock has
        // moved.
        Assert.Equal(0f, silent.LastExecutionTime);

        attempt.SetTryer(() => true);
        Assert.True(attempt.Try());
        Assert.Equal(["done"], _calls);
        Assert.Equal(_f.Engine.Clock.Time, attempt.LastExecutionTime);
    }

    [Fact]
    public void Attempts_with_arguments_pass_them_to_the_tryer_and_to_the_listeners()
    {
        var one = new Attempt<int>();
        one.SetTryer(i => i > 0);
        Action<int> listener = i => _calls.Add($"one {i}");
        one.AddListener(listener);
        var two = new Attempt<int, string>();
        // Approves when the number equals the text's length, so "abc" is refused with 2 and
        // approved with 3.
        two.SetTryer((i, s) => s.Length == i);
        two.AddListener((i, s) => _calls.Add($"two {i} {s}"));

        Assert.False(one.Try(-1));
        Assert.True(one.Try(5));
        Assert.False(two.Try(2, "abc"));
        Assert.True(two.Try(3, "abc"));
        one.RemoveListener(listener);
        // The tryer still approves after the listener is gone, so the try succeeds but adds no
        // "one 6".
        Assert.True(one.Try(6));

        Assert.Equal(["one 5", "two 3 abc"], _calls);
        Assert.False(new Attempt<int, string>().Try(1, "a"));
    }
}
