/*
 * Checks the order in which the engine runs the stages of a frame and how many physics steps a
 * frame gets. Behaviours and systems add an entry to the static Recorder.Log as they are called,
 * and the tests compare that log, or a count of one entry, with what they expect. The log outlives
 * a test, so the constructor clears it, and a test clears it again before the frames it measures.
 */
using System.Collections;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public FrameOrderTests() => Recorder.Reset();

    public void Dispose() => _f.Dispose();

    private sealed class StageSystem : IEngineSystem
    {
        public int Order => SystemOrder.Physics;

        public void OnPhysicsStep(float fixedDeltaTime) => Recorder.Log.Add("system.physics");

        public void OnFrame(float deltaTime) => Recorder.Log.Add("system.frame");

        public void OnDraw() => Recorder.Log.Add("system.draw");
    }

    private sealed class RoutineRecorder : Recorder
    {
        protected internal override void OnFirstFrame()
        {
            base.OnFirstFrame();
            StartRoutine(Steps());
        }

        private IEnumerator Steps()
        {
            // StartRoutine runs the body up to its first yield at once, so this entry falls inside
            // the first-frame stage; routine.step waits for the next frame.
            Log.Add("routine.first");
            while (true)
            {
                yield return null;
                Log.Add("routine.step");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_the_documented_order()
    {
        _f.Engine.GetSystem(static _ => new StageSystem());
        var obj = new SceneObject("a");
        // AddComponent runs the creation steps before it returns, so they are logged under the
        // default label r; the label a counts only from here on.
        obj.AddComponent<RoutineRecorder>().label = "a";
        Assert.Equal(new[] { "r.created", "r.enabled" }, Recorder.Log);

        Recorder.Reset();
        _f.Frame();
        Assert.Equal(
            new[] { "a.first", "routine.first", "a.physics", "system.physics", "a.frame", "system.frame", "system.draw" },
            Recorder.Log);

        Recorder.Reset();
        // Destroy takes effect at the end of the next frame: until then the object exists and
        // still gets its steps, its routine's included.
        Component.Destroy(obj);
        Assert.True(obj.Exists());
        _f.Frame();
        Assert.Equal(
            new[] { "a.physics", "system.physics", "a.frame", "system.frame", "routine.step", "system.draw", "a.disabled", "a.destroyed" },
            Recorder.Log);
        Assert.False(obj.Exists());
    }

    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 120f, 0)]
    [InlineData(5f, 20)] // capped: a long frame cannot spiral
    public void Physics_steps_follow_game_time(float frameTime, int expectedSteps)
    {
        new SceneObject("a").AddComponent<Recorder>();
        // A frame of exactly one step leaves no remainder behind, which the 1/120 row could
        // otherwise complete to a step.
        _f.Frame(1f / 60f);
        Recorder.Reset();
        _f.Frame(frameTime);
        Assert.Equal(expectedSteps, Recorder.Log.Count(e => e == "r.physics"));
    }

    // The clock caps a frame's real time and the engine caps the steps of one frame; each row lifts
    // one cap out of the way (null keeps the default) so the other is the one that bites. Time cut
    // off by the engine's cap is dropped, so the next ordinary frame runs one step, not a backlog.
    [Theory]
    [InlineData(null, 1000, 5f, 20)] // the clock's default: a third of a second, twenty steps
    [InlineData(10f, null, 5f, 20)] // the engine's default: twenty steps
    [InlineData(10f, 7, 1f, 7)]
    [InlineData(0.1f, 1000, 1f, 6)]
    [InlineData(10f, 1000, 0.5f, 30)]
    public void Each_cap_alone_limits_the_physics_steps_of_a_long_frame(float? clockCapSeconds, int? engineCap, float frameTime, int expectedSteps)
    {
        if (clockCapSeconds is { } seconds)
        {
            // With a cap of 0.1 a one-second frame counts as a tenth of a second: 0.1 × 60 = 6
            // steps, far below the 1000 allowed.
            _f.Engine.Clock.MaximumDeltaTime = seconds;
        }

        if (engineCap is { } cap)
        {
            // With a cap of 7 a one-second frame is due 60 steps, runs 7 and drops the other 53.
            _f.Engine.MaxPhysicsStepsPerFrame = cap;
        }

        new SceneObject("a").AddComponent<Recorder>();
        _f.Frame(1f / 60f);
        Recorder.Reset();
        _f.Frame(frameTime);
        Assert.Equal(expectedSteps, Recorder.Log.Count(e => e == "r.physics"));

        Recorder.Reset();
        _f.Frame(1f / 60f);
        Assert.Equal(1, Recorder.Log.Count(e => e == "r.physics"));
    }

    [Fact]
    public void Half_frame_steps_accumulate_to_whole_physics_steps()
    {
        new SceneObject("a").AddComponent<Recorder>();
        // No frame here is long enough for a step, so the 60 steps come from time carried over
        // between frames: 120 / 120 s = 1 s.
        _f.Frames(120, 1f / 120f);
        Assert.Equal(60, Recorder.Log.Count(e => e == "r.physics"));
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics()
    {
        new SceneObject("a").AddComponent<Recorder>();
        _f.Frame();
        var before = _f.Engine.Clock.Time;
        _f.Engine.Clock.TimeScale = 0f;
        Recorder.Reset();
        _f.Frames(10);
        Assert.Equal(before, _f.Engine.Clock.Time);
        Assert.DoesNotContain("r.physics", Recorder.Log);
        // Frame steps go on while game time stands still.
        Assert.Equal(10, Recorder.Log.Count(e => e == "r.frame"));
    }

    private sealed class LateSystem : IEngineSystem
    {
        public int Order => SystemOrder.Tweens;

        public void OnFrame(float deltaTime) => Recorder.Log.Add("late.frame");
    }

    private sealed class SpawningSystem : IEngineSystem
    {
        public int Order => SystemOrder.Layout;

        public void OnFrame(float deltaTime)
        {
            Recorder.Log.Add("spawner.frame");
            // The new system's order comes before the spawner's, yet it is left out of the running
            // stage; in the second frame it runs first.
            Engine.Current.GetSystem(static _ => new LateSystem());
        }
    }

    [Fact]
    public void A_system_created_during_a_stage_joins_from_the_next_stage_in_its_order()
    {
        _f.Engine.GetSystem(static _ => new SpawningSystem());
        _f.Frame();
        Assert.Equal(new[] { "spawner.frame" }, Recorder.Log);
        Recorder.Reset();
        _f.Frame();
        Assert.Equal(new[] { "late.frame", "spawner.frame" }, Recorder.Log);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_step_is_logged_and_the_frame_goes_on()
    {
        // The thrower is added first, so an exception that escaped its step would keep the good
        // object's step from running.
        new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>().label = "good";
        _f.Frames(2);
        Assert.Equal(2, Recorder.Log.Count(e => e == "good.frame"));
        Assert.True(_f.Capture.Contains(Platform.Diagnostics.LogLevel.Error, "boom"));
    }
}
