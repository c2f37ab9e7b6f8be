/*
 * Checks how tweens end (by a kill, by running out, by losing their target, by a scene load) and
 * what handles, completion actions and waiting routines see afterwards. A test starts tweens on
 * fresh scene objects, runs the engine with Frame or Frames, then asserts on the handle, the
 * transform and the tween system. A frame lasts 1/60 s, so a 1 s tween needs 60 frames, and the
 * frame numbers in the assertions follow from the durations. Routines run on one shared Waiter,
 * whose journal records the frame in which they went on.
 */
using System.Collections;
using System.Numerics;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>Killing, completing, waiting on and outliving tweens.</summary>
public sealed class TweenLifetimeTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly Waiter _waiter;

    /// <summary>
    /// The fixture is built first, because field initialisers run before this body. Scene objects
    /// are created without naming an engine, and the tests expect to find them in the fixture's.
    /// </summary>
    public TweenLifetimeTests() => _waiter = new SceneObject("waiter").AddComponent<Waiter>();

    public void Dispose() => _f.Dispose();

    public sealed class Waiter : Behaviour
    {
        public readonly List<string> journal = new();

        public IEnumerator WaitFor(Tween tween)
        {
            // Yielding the tween suspends the routine until the tween ends, and the frame number
            // noted next tells the tests exactly when it went on.
            yield return tween;
            journal.Add($"resumed@{Engine!.Clock.FrameCount}");
        }
    }

    public enum KillBy
    {
        Handle,
        TransformExtension,
        System,
    }

    private TweenSystem Tweens => TweenSystem.Of(_f.Engine);

    /// <summary>
    /// Returns how many tweens were killed. The branch for the handle takes no count from Kill and
    /// answers 1 itself, while the other two return what the extension or the system counted for
    /// the target.
    /// </summary>
    private int Kill(KillBy how, Tween tween, bool complete)
    {
        switch (how)
        {
            case KillBy.Handle:
                tween.Kill(complete);
                return 1;
            case KillBy.TransformExtension:
                return tween.Target.TweenKill(complete);
            default:
                return Tweens.Kill(tween.Target, complete);
        }
    }

    [Theory]
    [InlineData(KillBy.Handle)]
    [InlineData(KillBy.TransformExtension)]
    [InlineData(KillBy.System)]
    public void A_kill_leaves_the_transform_where_it_was_and_skips_the_completion_action(KillBy how)
    {
        var t = new SceneObject("mover").Transform;
        var other = new SceneObject("other").Transform;
        var completed = 0;
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var untouched = other.TweenMoveX(10f, 1f);
        // Half of the 1 s duration at linear ease puts X at 5.
        _f.Frames(30);
        var where = t.Position;
        Assert.Equal(5f, where.X, 3);

        Assert.Equal(1, Kill(how, tween, complete: false));
        // Frame 90 is past the 1 s duration, so the untouched tween has finished, and a killed one
        // that still ran would have moved on or called its action.
        _f.Frames(60);

        Assert.Equal(where, t.Position);
        Assert.Equal(0, completed);
        Assert.True(tween.IsKilled);
        Assert.False(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.True(untouched.IsComplete);
        Assert.Equal(10f, other.Position.X);
    }

    [Theory]
    [InlineData(KillBy.Handle)]
    [InlineData(KillBy.TransformExtension)]
    [InlineData(KillBy.System)]
    public void A_completing_kill_jumps_to_the_end_and_calls_the_completion_action_once(KillBy how)
    {
        var t = new SceneObject("mover").Transform;
        var completed = 0;
        var tween = t.TweenMoveY(10f, 1f).OnComplete(() => completed++);
        _f.Frames(10);

        Kill(how, tween, complete: true);
        Assert.Equal(10f, t.Position.Y);
        Assert.Equal(1, completed);
        // A completing kill sets both flags, whereas a plain kill sets only IsKilled and a tween
        // that runs out sets only IsComplete.
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsKilled);

        // Running past the planned end and killing again must not call the action a second time.
        _f.Frames(60);
        tween.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_completing_kill_during_the_delay_still_lands_on_the_end_value()
    {
        var t = new SceneObject("mover").Transform;
        t.Position = new Vector3(1f, 2f, 3f);
        var tween = t.TweenMoveZ(-4f, 1f).SetDelay(1f);
        // Two frames are about 0.03 s of a 1 s delay, so the tween has not begun to move. The kill
        // must still write Z = -4 and leave X and Y alone.
        _f.Frames(2);
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(1f, 2f, -4f), t.Position);
    }

    [Fact]
    public void Killing_a_transform_kills_all_its_tweens_and_only_those()
    {
        var t = new SceneObject("mover").Transform;
        var other = new SceneObject("other").Transform;
        var x = t.TweenMoveX(10f, 1f);
        // With this tween in the physics stage, the kill by transform has to reach tweens of both
        // stages.
        var y = t.TweenMoveY(10f, 1f).SetUpdate(UpdateMode.Physics);
        var z = other.TweenMoveZ(10f, 1f);
        _f.Frames(5);

        Assert.Equal(2, t.TweenKill());
        Assert.True(x.IsKilled && y.IsKilled);
        Assert.True(z.IsActive);
        Assert.Equal(1, Tweens.ActiveCount);
        // Tweens that have already ended are not counted, so a second kill finds none.
        Assert.Equal(0, t.TweenKill());
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_goes_on_in_the_frame_it_completes_after_the_completion_action()
    {
        var t = new SceneObject("mover").Transform;
        var tween = t.TweenMoveX(3f, 0.5f).OnComplete(() => _waiter.journal.Add($"complete@{_f.Engine.Clock.FrameCount}"));
        _waiter.StartRoutine(_waiter.WaitFor(tween));
        // 0.5 s is 30 frames, so after 29 nothing may have happened. Running on to frame 34 then
        // shows one completion and one resumption, both in frame 30 and the action first.
        _f.Frames(29);
        Assert.Empty(_waiter.journal);
        _f.Frames(5);
        Assert.Equal(new[] { "complete@30", "resumed@30" }, _waiter.journal);
    }

    [Theory]
    [InlineData(UpdateMode.Frame)]
    [InlineData(UpdateMode.Physics)]
    public void A_routine_waiting_on_a_tween_goes_on_after_a_kill(UpdateMode mode)
    {
        var t = new SceneObject("mover").Transform;
        var tween = t.TweenMoveX(3f, 0.5f).SetUpdate(mode).OnComplete(() => _waiter.journal.Add("complete"));
        _waiter.StartRoutine(_waiter.WaitFor(tween));
        _f.Frames(10);
        // The kill falls between frames 10 and 11 and resumes nothing by itself; the routine goes
        // on when frame 11 runs. "complete" must be missing, because a plain kill skips the
        // action.
        tween.Kill();
        Assert.Empty(_waiter.journal);
        _f.Frame();
        Assert.Equal(new[] { "resumed@11" }, _waiter.journal);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_stops_quietly_and_releases_its_waiters()
    {
        var doomed = new SceneObject("doomed");
        var completed = 0;
        var tween = doomed.Transform.TweenMoveX(10f, 1f).OnComplete(() => completed++);
        var physics = doomed.Transform.TweenMoveY(10f, 1f).SetUpdate(UpdateMode.Physics);
        _waiter.StartRoutine(_waiter.WaitFor(tween));
        _f.Frames(10);
        _f.Engine.Destroy(doomed);
        // Frame 80 is beyond both 1 s durations, so a tween that outlived its target would have
        // completed by now.
        _f.Frames(70);

        Assert.True(tween.IsKilled);
        Assert.True(physics.IsKilled);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
        // The waiter goes on in frame 12, one frame later than after a direct kill between frames
        // 10 and 11.
        Assert.Equal(new[] { "resumed@12" }, _waiter.journal);
        Assert.DoesNotContain(_f.Capture.Entries, e => e.Level >= LogLevel.Warning);

        // Starting a tween on a destroyed object does not throw; it gives a handle that is already
        // killed, and a later kill finds nothing to count.
        var late = doomed.Transform.TweenMoveX(1f, 1f);
        Assert.False(late.IsActive);
        Assert.True(late.IsKilled);
        Assert.Equal(0, doomed.Transform.TweenKill(complete: true));
    }

    [Fact]
    public void An_ended_handle_keeps_answering_for_its_own_tween_while_new_tweens_reuse_its_slot()
    {
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        var ended = new List<Tween>();
        var fired = new List<string>();
        // Each tween ends before the next one starts, which leaves its slot free for reuse. Even
        // rounds run 10 frames, more than the 6 that 0.1 s takes, and complete; odd rounds are
        // killed.
        for (var round = 0; round < 4; round++)
        {
            var tween = first.TweenMoveX(round, 0.1f).OnComplete(() => fired.Add("old"));
            if (round % 2 == 0)
            {
                _f.Frames(10);
            }
            else
            {
                tween.Kill();
                _f.Frame();
            }

            ended.Add(tween);
        }

        var current = second.TweenMoveX(5f, 0.5f).SetEase(Ease.Linear);
        // Drops the "old" entries of the completed rounds, so that anything in the list at the end
        // was added after this point.
        fired.Clear();

        // Everything done through an old handle must leave the new tween alone.
        foreach (var old in ended)
        {
            old.Kill();
            old.Kill(complete: true);
            old.SetEase(Ease.InBack).SetUpdate(UpdateMode.Physics).SetDelay(3f).OnComplete(() => fired.Add("hijacked"));
        }

        Assert.Equal(new[] { true, false, true, false }, ended.Select(t => t.IsComplete));
        Assert.Equal(new[] { false, true, false, true }, ended.Select(t => t.IsKilled));
        Assert.All(ended, t => Assert.False(t.KeepWaiting));
        Assert.True(current.IsActive);
        Assert.Equal(Ease.Linear, current.Ease);
        Assert.Equal(UpdateMode.Frame, current.UpdateMode);
        Assert.Equal(0f, current.Delay);

        // After 15 of 30 frames linear motion gives 2.5. A delay or an InBack ease taken over from
        // an old handle would show here.
        _f.Frames(15);
        Assert.Equal(2.5f, second.Position.X, 3);
        _f.Frames(15);
        Assert.True(current.IsComplete);
        Assert.Empty(fired);
    }

    [Fact]
    public void Loading_a_scene_kills_every_tween_without_completing_it()
    {
        var t = new SceneObject("mover").Transform;
        var completed = 0;
        var tween = t.TweenMoveX(10f, 1f).OnComplete(() => completed++);
        var index = _f.Engine.Scenes.Add("next", static _ => { });
        _f.Frames(5);
        // LoadScene only asks for the load; the frame after it carries it out.
        _f.Engine.LoadScene(index);
        _f.Frame();
        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_completion_action_is_logged_and_other_tweens_complete_in_the_same_update()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var bad = a.TweenMoveX(1f, 0.1f).OnComplete(static () => throw new InvalidOperationException("completion failure"));
        var good = b.TweenMoveX(1f, 0.1f);
        // 0.1 s is 6 frames, so both tweens end in the same update, the failing one having been
        // started first. Its exception must not keep the other from landing.
        _f.Frames(6);
        Assert.True(bad.IsComplete);
        Assert.True(good.IsComplete);
        Assert.Equal(1f, b.Position.X);
        Assert.True(_f.Capture.Contains(LogLevel.Error, "completion failure"));
    }

    [Fact]
    public void A_completion_action_may_start_the_next_tween_of_a_chain()
    {
        var t = new SceneObject("mover").Transform;
        Tween? second = null;
        // This action runs in frame 15. Y must still be 0 then, and the second tween gets its own
        // full 15 frames, completing in frame 30.
        t.TweenMoveX(1f, 0.25f).OnComplete(() => second = t.TweenMoveY(2f, 0.25f).SetEase(Ease.Linear));
        _f.Frames(15);
        Assert.NotNull(second);
        Assert.Equal(0f, t.Position.Y);
        _f.Frames(15);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.Position);
    }

    [Fact]
    public void Tweening_a_template_is_refused()
    {
        var template = SceneObject.CreateTemplate("template");
        // Starting a tween on a template throws, while a kill is allowed and finds 0 tweens.
        Assert.Throws<InvalidOperationException>(() => template.Transform.TweenMoveX(1f, 1f));
        Assert.Equal(0, template.Transform.TweenKill());
    }
}
