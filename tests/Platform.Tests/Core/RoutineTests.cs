/*
 * Checks how routines started on a behaviour are advanced, made to wait and stopped. Each test
 * starts iterators of the nested Host, steps the engine by hand through the fixture, then reads
 * Host.Steps, where the iterators note their progress. A routine's first step runs inside the
 * start call, so after n frames a Counter has written n + 1 entries. The fixture is made by a
 * field initialiser, before the constructor body builds the host object.
 */
using System.Collections;
using Platform.Scene;
using Platform.Timing;

namespace Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly Host _host;

    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _f.Dispose();

    public sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Counter()
        {
            // The loop has no end, so a Counter leaves the running count only when something stops
            // it.
            for (var i = 0; ; i++)
            {
                Steps.Add($"tick{i}");
                yield return null;
            }
        }

        public IEnumerator Wait(float seconds)
        {
            Steps.Add("start");
            yield return new WaitSeconds(seconds);
            Steps.Add("done");
        }

        public IEnumerator WaitFor(object wait)
        {
            yield return wait;
            Steps.Add("resumed");
        }

        public IEnumerator Failing()
        {
            yield return null;
            // Thrown on the second step, so the exception comes up during a frame and not inside
            // the StartRoutine call.
            throw new InvalidOperationException("routine failure");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_each_frame_resumes_once()
    {
        _host.StartRoutine(_host.Counter());
        Assert.Equal(new[] { "tick0" }, _host.Steps);
        _f.Frames(3);
        Assert.Equal(new[] { "tick0", "tick1", "tick2", "tick3" }, _host.Steps);
    }

    /// <summary>
    /// The first row sets the frame length: 60 frames for 1 s at scale 1 is 1/60 s each. Half speed
    /// doubles that to 120, and 0.5 s at double speed takes 0.25 s of unscaled time, which is 15
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(1f, 0.5f, 120)]
    [InlineData(0.5f, 2f, 15)]
    public void Waiting_seconds_counts_scaled_game_time(float seconds, float timeScale, int expectedFrames)
    {
        _f.Engine.Clock.TimeScale = timeScale;
        _host.StartRoutine(_host.Wait(seconds));
        var frames = 0;
        // The cap turns a wait that never ends into a failed count instead of a hung test run.
        while (!_host.Steps.Contains("done") && frames < 1000)
        {
            _f.Frame();
            frames++;
        }

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void A_stopped_clock_never_ends_a_wait()
    {
        _f.Engine.Clock.TimeScale = 0f;
        _host.StartRoutine(_host.Wait(0.1f));
        _f.Frames(100);
        Assert.DoesNotContain("done", _host.Steps);
    }

    [Fact]
    public void Stopping_by_name_stops_every_copy_started_by_name_or_by_iterator()
    {
        _host.StartRoutine("Counter");
        _host.StartRoutine(_host.Counter());
        var other = new SceneObject("other").AddComponent<Host>();
        other.StartRoutine("Counter");
        _f.Frame();
        _host.StopRoutine("Counter");
        // Four entries by now: tick0 and tick1 from each of the two copies.
        var count = _host.Steps.Count;
        _f.Frames(3);
        Assert.Equal(count, _host.Steps.Count);
        Assert.Equal(5, other.Steps.Count); // another behaviour's routine of that name runs on
        Assert.Equal(1, _f.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good()
    {
        _host.StartRoutine(_host.Counter());
        _host.SceneObject.SetActive(false);
        // Switched back on before any frame runs, so the list stays at tick0 only if reactivation
        // does not revive the routine.
        _host.SceneObject.SetActive(true);
        _f.Frames(3);
        Assert.Equal(new[] { "tick0" }, _host.Steps);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_routines()
    {
        _host.StartRoutine(_host.Counter());
        _host.Enabled = false;
        _f.Frames(2);
        Assert.Equal(3, _host.Steps.Count);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_for_a_condition()
    {
        var inner = _host.StartRoutine(_host.Wait(0.5f));
        _host.StartRoutine(_host.WaitFor(inner));
        // Half a second is 30 frames, so after 29 the inner routine is still waiting. The two
        // frames that follow finish it and leave the outer one a frame in which to resume.
        _f.Frames(29);
        Assert.DoesNotContain("resumed", _host.Steps);
        _f.Frames(2);
        Assert.Equal(new[] { "start", "done", "resumed" }, _host.Steps);

        var flag = false;
        _host.StartRoutine(_host.WaitFor(new WaitUntil(() => flag)));
        _f.Frames(5);
        // The one "resumed" is left from the first half of the test; the second appears only once
        // the flag is true.
        Assert.Single(_host.Steps, "resumed");
        flag = true;
        _f.Frame();
        Assert.Equal(2, _host.Steps.Count(s => s == "resumed"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_while_others_go_on()
    {
        _host.StartRoutine(_host.Failing());
        _host.StartRoutine(_host.Counter());
        _f.Frames(3);
        Assert.True(_f.Capture.Contains(Platform.Diagnostics.LogLevel.Error, "routine failure"));
        // tick0 plus three frames; the failing routine throws in the first of those frames and
        // must not cost the counter a step.
        Assert.Equal(4, _host.Steps.Count);
        Assert.Equal(1, _f.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Starting_by_an_unknown_name_fails_loudly()
    {
        Assert.Throws<MissingMethodException>(() => _host.StartRoutine("NoSuchRoutine"));
    }

    [Fact]
    public void A_routine_started_by_name_with_an_argument_receives_it()
    {
        _host.StartRoutine("Wait", 0.25f);
        // 0.25 s at 1/60 s a frame is 15 frames, so a lost or altered argument would change when
        // "done" appears.
        _f.Frames(15);
        Assert.Equal(new[] { "start", "done" }, _host.Steps);
    }
}
