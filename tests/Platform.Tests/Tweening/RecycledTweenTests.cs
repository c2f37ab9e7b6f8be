/*
 * Compares tweens started with the StartMove methods, whose objects are reused, with those of the
 * TweenMove methods by stepping the engine fixture frame by frame and reading positions. One test
 * misuses a handle whose tween has ended and watches the tween that took over its object; another
 * measures that repeated starts allocate nothing. The waits are counted in frames and must outlast
 * the tween durations, since an object is reused only after its tween has ended.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

/// <summary>
/// Tweens on recycled handles: they move as handle-owning tweens do, their objects serve later tweens, and a handle
/// kept after its tween ended never reaches the tween that reuses the object.
/// </summary>
public sealed class RecycledTweenTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Names an operation to try on a handle, so that a theory row can select it; Use makes the
    /// matching call.
    /// </summary>
    public enum StaleUse
    {
        Kill,
        KillCompleting,
        SetEase,
        SetUpdate,
        SetDelay,
    }

    private static void Use(TweenHandle handle, StaleUse use)
    {
        switch (use)
        {
            case StaleUse.Kill:
                handle.Kill();
                break;
            case StaleUse.KillCompleting:
                handle.Kill(complete: true);
                break;
            case StaleUse.SetEase:
                handle.SetEase(Ease.InQuad);
                break;
            case StaleUse.SetUpdate:
                handle.SetUpdate(UpdateMode.Physics);
                break;
            default:
                handle.SetDelay(5f);
                break;
        }
    }

    [Fact]
    public void A_recycled_tween_moves_exactly_as_a_handle_owning_one_with_the_same_curve_and_stage()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenMoveY(3f, 0.5f).SetEase(Ease.OutSine).SetUpdate(UpdateMode.Physics);
        var recycled = b.StartMoveY(3f, 0.5f, Ease.OutSine, UpdateMode.Physics);

        // Forty frames, at about 1/60 s each, outlast the 0.5 s tween, so the comparison covers
        // the whole motion and the rest after it.
        for (var i = 0; i < 40; i++)
        {
            _f.Frame();
            Assert.Equal(a.Position, b.Position);
        }

        Assert.Equal(3f, b.Position.Y);
        Assert.False(recycled.IsActive);
    }

    [Theory]
    [InlineData(StaleUse.Kill)]
    [InlineData(StaleUse.KillCompleting)]
    [InlineData(StaleUse.SetEase)]
    [InlineData(StaleUse.SetUpdate)]
    [InlineData(StaleUse.SetDelay)]
    public void A_handle_kept_after_its_tween_ended_leaves_the_tween_reusing_its_object_alone(StaleUse use)
    {
        var first = new SceneObject("first").Transform;
        var second = new SceneObject("second").Transform;
        var witness = new SceneObject("witness").Transform;
        var stale = first.StartMoveX(1f, 0.1f, Ease.Linear, UpdateMode.Frame);
        _f.Frames(10);
        Assert.False(stale.IsActive);

        // The pool held one object, so the next tween reuses the very object the stale handle pointed at.
        var fresh = second.StartMoveX(4f, 0.5f, Ease.Linear, UpdateMode.Frame);
        // The witness runs the same motion untouched and supplies the expected position for each
        // frame.
        witness.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear);
        Use(stale, use);

        Assert.False(stale.IsActive);
        Assert.True(fresh.IsActive);
        for (var i = 0; i < 40; i++)
        {
            _f.Frame();
            // A stale call that got through would show here: a kill would stop the object or jump
            // it to 4, a new ease would bend its path, and a delay would hold it back.
            Assert.Equal(witness.Position, second.Position);
        }

        Assert.False(fresh.IsActive);
        Assert.Equal(new Vector3(4f, 0f, 0f), second.Position);
    }

    [Fact]
    public void Ended_tweens_give_their_objects_back_so_steady_starts_allocate_nothing()
    {
        var t = new SceneObject("mover").Transform;
        // The warm-up runs tweens in both update stages so that pooled objects exist before
        // measuring. Five frames outlast 0.05 s, so each round ends before the next one starts.
        for (var i = 0; i < 3; i++)
        {
            t.StartMoveX(i, 0.05f, Ease.Linear, UpdateMode.Frame);
            t.StartMoveZ(i, 0.05f, Ease.Linear, UpdateMode.Physics);
            _f.Frames(5);
        }

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            var x = t.StartMoveX(10f + i, 0.05f, Ease.InSine, UpdateMode.Frame);
            t.StartMoveZ(10f + i, 0.05f, Ease.OutSine, UpdateMode.Physics);
            _f.Frames(5);
            Assert.False(x.IsActive);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 19, so the target was 10 + 19 = 29.
        Assert.Equal(29f, t.Position.X);
        Assert.Equal(0, TweenSystem.Of(_f.Engine).ActiveCount);
    }

    [Fact]
    public void A_kill_through_a_live_recycled_handle_stops_it_where_it_is_or_at_its_end()
    {
        var stopped = new SceneObject("stopped").Transform;
        var completed = new SceneObject("completed").Transform;
        var a = stopped.StartMoveY(2f, 1f, Ease.Linear, UpdateMode.Frame);
        var b = completed.StartMoveY(2f, 1f, Ease.Linear, UpdateMode.Frame);
        _f.Frames(30);
        var reached = stopped.Position.Y;

        a.Kill();
        b.Kill(complete: true);
        // Another 30 frames would carry a live tween on to 2, so an unchanged position shows that
        // the kill took effect.
        _f.Frames(30);

        // Thirty frames are about half of the 1 s duration, so a linear move to 2 should be near
        // 1.
        Assert.InRange(reached, 0.9f, 1.1f);
        Assert.Equal(reached, stopped.Position.Y);
        Assert.Equal(2f, completed.Position.Y);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        // A default handle refers to no tween and must report inactive instead of throwing.
        Assert.False(default(TweenHandle).IsActive);
    }
}
