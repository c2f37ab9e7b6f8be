/*
 * Checks tweens against the clock of the stage that drives them: frame time for UpdateMode.Frame,
 * fixed time for UpdateMode.Physics. The constructor sets the physics step before a test starts
 * its tweens; the tests then run frames of 1/60 s and compare positions with values worked out
 * from the stage clock or from counted frames. Starter begins a tween inside a running frame,
 * which a test body cannot do from outside. Refused durations, world coordinates and allocation
 * while stepping are covered too.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>When tweens move, land and complete, in frame and in physics time.</summary>
public sealed class TweenTimingTests : IDisposable
{
    private const float Duration = 0.5f;
    private readonly EngineFixture _f = new();

    public TweenTimingTests()
    {
        // Steps of 0.02 s against frames of 1/60 s, so physics time and frame time differ in most frames.
        _f.Engine.Clock.FixedDeltaTime = 0.02f;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Starts a linear tween in the given stage of the frame it is told to.</summary>
    public sealed class Starter : Behaviour
    {
        public UpdateMode mode;
        /// <summary>
        /// Late enough that the clock is no longer zero at the start. In physics mode the frame
        /// must also contain a step, or the tween never starts: frame 3 runs from 0.033 s to 0.05 s
        /// and so holds the step at 0.04 s.
        /// </summary>
        public int atFrame = 3;
        public Tween? tween;
        /// <summary>
        /// Time of the tween's own stage at its start, from which the test counts the elapsed time.
        /// </summary>
        public float startTime;

        protected internal override void OnFrame()
        {
            if (mode == UpdateMode.Frame && tween is null && Engine!.Clock.FrameCount == atFrame)
            {
                Begin(Engine.Clock.Time);
            }
        }

        protected internal override void OnPhysicsStep()
        {
            // The null check keeps a frame with several steps from starting a second tween.
            if (mode == UpdateMode.Physics && tween is null && Engine!.Clock.FrameCount == atFrame)
            {
                Begin(Engine.Clock.FixedTime);
            }
        }

        private void Begin(float now)
        {
            startTime = now;
            tween = Transform.TweenMoveX(10f, 0.25f).SetEase(Ease.Linear).SetUpdate(mode);
        }
    }

    /// <summary>
    /// The two clocks must not be mixed up: after the first frame Time is about 0.0167 s, while
    /// FixedTime is still 0 because no step of 0.02 s has fitted in.
    /// </summary>
    private float StageTime(UpdateMode mode) => mode == UpdateMode.Frame ? _f.Engine.Clock.Time : _f.Engine.Clock.FixedTime;

    /// <summary>
    /// Axis 3 falls to the last arm, which moves all three coordinates to the same value.
    /// </summary>
    private static Tween Move(Transform t, int axis, float end, float duration) => axis switch
    {
        0 => t.TweenMoveX(end, duration),
        1 => t.TweenMoveY(end, duration),
        2 => t.TweenMoveZ(end, duration),
        _ => t.TweenMove(new Vector3(end, end, end), duration),
    };

    [Theory]
    [InlineData(0, UpdateMode.Frame)]
    [InlineData(1, UpdateMode.Frame)]
    [InlineData(2, UpdateMode.Frame)]
    [InlineData(3, UpdateMode.Frame)]
    [InlineData(0, UpdateMode.Physics)]
    [InlineData(1, UpdateMode.Physics)]
    [InlineData(2, UpdateMode.Physics)]
    [InlineData(3, UpdateMode.Physics)]
    public void A_move_follows_its_stage_time_and_lands_on_the_end_value_at_its_duration_and_not_before(int axis, UpdateMode mode)
    {
        var start = new Vector3(1f, 2f, 3f);
        var t = new SceneObject("mover").Transform;
        t.Position = start;
        var tween = Move(t, axis, 9f, Duration).SetEase(Ease.Linear).SetUpdate(mode);

        var frames = 0;
        // The margin of 1e-4 absorbs rounding in the clock; without it a clock just short of 0.5
        // would cost another frame. The limit of 100 frames turns a clock that stands still into a
        // failure instead of an endless loop.
        while (StageTime(mode) < Duration - 1e-4f)
        {
            _f.Frame();
            frames++;
            Assert.True(frames < 100, "the stage clock never reached the duration");
            var k = StageTime(mode) / Duration;
            var position = t.Position;
            for (var c = 0; c < 3; c++)
            {
                var moved = axis == 3 || axis == c;
                // A moving coordinate is interpolated while k is below 1: from 2 to 9 at k = 0.5
                // it is 5.5. A coordinate that is not moved keeps its start value, and a moved one
                // that has arrived gets 9 just below.
                var expected = moved && k < 1f - 1e-4f ? start[c] + ((9f - start[c]) * k) : start[c];
                if (moved && k >= 1f - 1e-4f)
                {
                    expected = 9f;
                }

                Assert.Equal(expected, position[c], 3);
            }

            if (k < 1f - 1e-4f)
            {
                Assert.True(tween.IsActive);
                // Compared without tolerance, so that writing the end value even one update early
                // is noticed.
                Assert.NotEqual(9f, position[axis == 3 ? 0 : axis]);
            }
        }

        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(9f, t.Position[axis == 3 ? 0 : axis]);
        Assert.Equal(0, TweenSystem.Of(_f.Engine).ActiveCount);
    }

    [Theory]
    [InlineData(UpdateMode.Frame)]
    [InlineData(UpdateMode.Physics)]
    public void A_tween_started_inside_a_frame_counts_its_time_from_the_start_and_not_from_the_frame_before(UpdateMode mode)
    {
        var starter = new SceneObject("starter").AddComponent<Starter>();
        starter.mode = mode;
        // A tween that has not started yet gives null here, which is not true either and keeps the
        // loop going.
        for (var i = 0; i < 60 && starter.tween?.IsComplete != true; i++)
        {
            _f.Frame();
            if (starter.tween is null)
            {
                continue;
            }

            // In the starting frame this is 0, so X must still be 0. If that frame's own 1/60 s
            // were counted, X would already be about 0.67.
            var elapsed = StageTime(mode) - starter.startTime;
            if (elapsed < 0.25f - 1e-4f)
            {
                Assert.True(starter.tween.IsActive, $"complete after only {elapsed}s");
                Assert.Equal(10f * elapsed / 0.25f, starter.Transform.Position.X, 3);
            }
            else
            {
                Assert.True(starter.tween.IsComplete, $"still running after {elapsed}s");
                Assert.Equal(10f, starter.Transform.Position.X);
            }
        }

        // Needed because the loop skips its checks while there is no tween; one that never started
        // would otherwise pass.
        Assert.True(starter.tween?.IsComplete);
    }

    [Fact]
    public void A_delay_holds_the_start_value_until_it_ends_and_the_start_is_taken_from_where_the_target_then_is()
    {
        var t = new SceneObject("mover").Transform;
        var tween = t.TweenMoveX(10f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f);
        Assert.Equal(0.25f, tween.Delay);

        // Moved by someone else during the delay: the tween starts from here.
        _f.Frames(5);
        t.Position = new Vector3(2f, 0f, 0f);
        // Frame 15 is where the 0.25 s delay ends, so X still holds the 2 that was set during it.
        _f.Frames(10);
        Assert.Equal(2f, t.Position.X, 4);

        // Six of the 15 moving frames are 40 percent of the way: 2 + 8 * 0.4 = 5.2. A start taken
        // before the delay, at 0, would give 4.
        _f.Frames(6);
        Assert.True(tween.IsActive);
        Assert.Equal(5.2f, t.Position.X, 3);
        // Frame 29 is the last one before the end; frame 30 completes delay and duration together.
        _f.Frames(8);
        Assert.True(tween.IsActive);
        Assert.NotEqual(10f, t.Position.X);
        _f.Frame();
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void A_zero_duration_tween_lands_and_completes_in_the_next_update()
    {
        var t = new SceneObject("mover").Transform;
        var completed = 0;
        var tween = t.TweenMoveY(4f, 0f).OnComplete(() => completed++);
        // Even without a duration the tween stays active until an update runs, so callers can
        // still attach an action to the handle.
        Assert.True(tween.IsActive);
        _f.Frame();
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, t.Position.Y);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_a_finite_non_negative_number_is_refused(float duration)
    {
        var t = new SceneObject("mover").Transform;
        // NaN needs its own case, since comparisons with it are false and a plain test for less
        // than zero would let it pass. No tween may be left behind by the refused call.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMoveX(1f, duration));
        Assert.Equal(0, TweenSystem.Of(_f.Engine).ActiveCount);
    }

    [Fact]
    public void Tweens_of_different_coordinates_of_one_transform_combine()
    {
        var t = new SceneObject("mover").Transform;
        t.Position = new Vector3(0f, 0f, 7f);
        var x = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        var y = t.TweenMoveY(20f, 0.5f).SetEase(Ease.Linear);
        // After 15 frames x has done a quarter of its way and y half. Z stays 7, because neither
        // tween may write it.
        _f.Frames(15);
        Assert.Equal(new Vector3(2.5f, 10f, 7f), t.Position, new VectorTolerance(1e-3f));
        _f.Frames(15);
        Assert.True(y.IsComplete);
        Assert.Equal(new Vector3(5f, 20f, 7f), t.Position, new VectorTolerance(1e-3f));
        // The y tween ended at frame 30 and its 20 must stay while x goes on alone.
        _f.Frames(30);
        Assert.True(x.IsComplete);
        Assert.Equal(new Vector3(10f, 20f, 7f), t.Position);
    }

    [Fact]
    public void Moves_are_in_world_coordinates_under_a_turned_and_scaled_parent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Scene.EulerMath.FromEuler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1f, 1f, 1f);
        var before = child.Position;

        // The parent is turned about Y and scaled by 2, so world X is not the child's local X, and
        // writing local coordinates would land elsewhere. The X tween ends 15 frames before the Z
        // tween, which must not disturb it.
        child.TweenMoveX(-3f, 0.25f);
        child.TweenMoveZ(5f, 0.5f);
        _f.Frames(30);
        Assert.Equal(new Vector3(-3f, before.Y, 5f), child.Position, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void The_stage_can_be_chosen_after_the_start_and_a_physics_tween_does_not_move_in_frames_without_steps()
    {
        // Five frames are 0.083 s, less than one step of 0.1 s, so fixed time stays 0. The sixth
        // frame brings the first step, which is half of the 0.2 s duration.
        _f.Engine.Clock.FixedDeltaTime = 0.1f;
        var t = new SceneObject("mover").Transform;
        var tween = t.TweenMoveX(1f, 0.2f).SetEase(Ease.Linear).SetUpdate(UpdateMode.Physics);
        Assert.Equal(UpdateMode.Physics, tween.UpdateMode);
        _f.Frames(5);
        Assert.Equal(0f, _f.Engine.Clock.FixedTime);
        Assert.Equal(0f, t.Position.X);
        _f.Frame();
        Assert.Equal(0.5f, t.Position.X, 4);
    }

    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        var system = TweenSystem.Of(_f.Engine);
        for (var i = 0; i < 100; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // Durations of 1000 s keep the 200 tweens running throughout, so that no completion
            // falls into the measurement.
            t.TweenMoveX(100f, 1000f);
            t.TweenMove(Vector3.One, 1000f).SetUpdate(UpdateMode.Physics).SetEase(Ease.InOutElastic);
        }

        _f.Frames(3);
        // Calling the stages through the interface measures the tween system without the rest of a
        // frame. One call of each before the counter is read keeps first-call costs out.
        IEngineSystem stage = system;
        stage.OnFrame(1f / 60f);
        stage.OnPhysicsStep(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            stage.OnFrame(1f / 60f);
            stage.OnPhysicsStep(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, system.ActiveCount);
    }
}
