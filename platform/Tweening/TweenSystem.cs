using System.Numerics;
using Platform.Scene;
using Platform.Timing;

namespace Platform.Tweening;

/// <summary>
/// Runs the tweens of one engine: frame tweens in the frame stage, physics tweens in each physics step
/// (before the physics world, so bodies follow what the tweens moved). Tweens advance in the order
/// they were started, so of two tweens writing the same coordinate the later one wins.
/// </summary>
/// <remarks>
/// A tween first advances in the update after the one it was started in: a tween started while a frame
/// is running waits for the next frame (or the next physics step), so its elapsed time is the game time
/// since the start. It lands on its end value exactly in the update where the elapsed time reaches
/// delay + duration, and completes there. Stepping allocates nothing; slots of ended tweens are reused.
/// </remarks>
public sealed class TweenSystem : IEngineSystem
{
    // Float frame times summed over many frames fall short of the exact total by a few parts per
    // million at most; without this slack a tween could finish one frame late.
    private const double Slack = 1e-6;

    private readonly Engine _engine;
    private readonly Clock _clock;
    private TweenState[] _states = new TweenState[64];
    private readonly Stack<Tween> _pool = new(64);
    private int _count;
    private int _alive;
    private int _passDepth;
    private bool _hasEnded;

    private TweenSystem(Engine engine)
    {
        _engine = engine;
        _clock = engine.Clock;
    }

    /// <summary>The tween system of <paramref name="engine"/>, created the first time it is asked for.</summary>
    public static TweenSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static e => new TweenSystem(e));
    }

    public int Order => SystemOrder.Tweens;

    /// <summary>Tweens started and not yet completed or killed, delayed ones included.</summary>
    public int ActiveCount => _alive;

    /// <summary>The curve new tweens start with. Out-quad: quick departure, gentle arrival.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Kills every active tween of <paramref name="target"/> (see <see cref="Tween.Kill"/>) and returns how many
    /// there were. Without <paramref name="complete"/> the transform stays where the tweens left it.
    /// </summary>
    public int Kill(Transform target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, complete);
    }

    /// <summary>Kills every active tween and returns how many there were.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    void IEngineSystem.OnFrame(float deltaTime) => Advance(UpdateMode.Frame, deltaTime);

    void IEngineSystem.OnPhysicsStep(float fixedDeltaTime) => Advance(UpdateMode.Physics, fixedDeltaTime);

    /// <summary>A tween must not outlive its scene: everything stops, nothing completes.</summary>
    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => KillAll(false);

    internal Tween Start(Transform target, TweenProperty property, Vector3 to, float duration) =>
        Begin(new Tween(this, target, duration, DefaultEase), target, property, to, duration);

    /// <summary>Starts a tween on a recycled handle, for a <see cref="TweenHandle"/>; the handle goes back to the pool when the tween ends.</summary>
    internal TweenHandle StartRecycled(Transform target, TweenProperty property, Vector3 to, float duration)
    {
        if (!_pool.TryPop(out var tween))
        {
            tween = new Tween(this, target, duration, DefaultEase) { Recycled = true };
        }

        tween.Reuse(target, duration, DefaultEase);
        var handle = new TweenHandle(tween, tween.Generation);
        Begin(tween, target, property, to, duration);
        return handle;
    }

    private Tween Begin(Tween tween, Transform target, TweenProperty property, Vector3 to, float duration)
    {
        if (target.IsDestroyed)
        {
            tween.End(TweenStatus.Killed);
            if (tween.Recycled)
            {
                _pool.Push(tween);
            }

            return tween;
        }

        if (_count == _states.Length)
        {
            CompactIfIdle();
            if (_count == _states.Length)
            {
                Array.Resize(ref _states, _states.Length * 2);
            }
        }

        tween.Slot = _count;
        _states[_count++] = new TweenState
        {
            Handle = tween,
            Target = target,
            To = to,
            Duration = duration,
            Ease = tween.Ease,
            Mode = UpdateMode.Frame,
            Property = property,
            CreatedFrame = _clock.FrameCount,
            CreatedFixedTime = _clock.FixedTime,
            Alive = true,
        };
        _alive++;
        return tween;
    }

    internal ref TweenState StateOf(Tween tween) => ref _states[tween.Slot];

    internal void Kill(Tween tween, bool complete) => KillAt(tween.Slot, complete);

    private void Advance(UpdateMode mode, float dt)
    {
        CompactIfIdle();

        var frame = _clock.FrameCount;
        var fixedTime = _clock.FixedTime;
        _passDepth++;
        try
        {
            // Tweens started by completion actions during the pass are past the captured count; they
            // wait for the next update anyway.
            var count = _count;
            for (var i = 0; i < count; i++)
            {
                ref var s = ref _states[i];
                if (!s.Alive || s.Mode != mode)
                {
                    continue;
                }

                if (mode == UpdateMode.Frame ? s.CreatedFrame >= frame : s.CreatedFixedTime >= fixedTime)
                {
                    continue;
                }

                var target = s.Target!;
                if (target.IsDestroyed)
                {
                    EndAt(i, TweenStatus.Killed);
                    continue;
                }

                s.Elapsed += dt;
                var time = s.Elapsed - s.Delay;
                if (time < -Slack * (1.0 + s.Delay))
                {
                    continue;
                }

                if (!s.Started)
                {
                    s.Started = true;
                    s.From = target.Position;
                }

                if (time >= s.Duration - (Slack * (1.0 + s.Duration)))
                {
                    Write(ref s, 1f);
                    Finish(i, TweenStatus.Complete);
                    continue;
                }

                var linear = (float)(time / s.Duration);
                Write(ref s, s.Ease == Ease.Linear ? linear : EaseCurves.Evaluate(s.Ease, linear));
            }
        }
        finally
        {
            _passDepth--;
        }

        CompactIfIdle();
    }

    /// <summary>Kills the active tweens of <paramref name="target"/>, or all of them when it is null.</summary>
    private int KillWhere(Transform? target, bool complete)
    {
        var killed = 0;
        var count = _count;
        _passDepth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Ended slots hold no target, so they never match one; KillAt skips them otherwise.
                if ((target is null || ReferenceEquals(_states[i].Target, target)) && KillAt(i, complete))
                {
                    killed++;
                }
            }
        }
        finally
        {
            _passDepth--;
        }

        CompactIfIdle();
        return killed;
    }

    private bool KillAt(int index, bool complete)
    {
        ref var s = ref _states[index];
        if (!s.Alive)
        {
            return false;
        }

        // A tween whose target is gone stops quietly, completing or not.
        var target = s.Target!;
        if (!complete || target.IsDestroyed)
        {
            EndAt(index, TweenStatus.Killed);
            return true;
        }

        if (!s.Started)
        {
            s.Started = true;
            s.From = target.Position;
        }

        Write(ref s, 1f);
        Finish(index, TweenStatus.KilledComplete);
        return true;
    }

    /// <summary>Ends the tween at <paramref name="index"/> and then calls its completion action.</summary>
    private void Finish(int index, TweenStatus status)
    {
        var handle = _states[index].Handle!;
        var action = _states[index].OnComplete;
        EndAt(index, status);
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            _engine.Logger.Error($"The completion action of {handle} threw: {ex}");
        }
    }

    private void EndAt(int index, TweenStatus status)
    {
        ref var s = ref _states[index];
        var handle = s.Handle!;
        s.Alive = false;
        s.Handle = null;
        s.Target = null;
        s.OnComplete = null;
        _alive--;
        _hasEnded = true;
        handle.End(status);
        if (handle.Recycled)
        {
            _pool.Push(handle);
        }
    }

    private static void Write(ref TweenState s, float k)
    {
        // a(1-k) + bk rather than a + (b-a)k: at k = 1 it gives the end value exactly. Only the written
        // coordinate is read from the state, which keeps the single-axis moves cheap.
        var target = s.Target!;
        var position = target.Position;
        var j = 1f - k;
        switch (s.Property)
        {
            case TweenProperty.PositionX:
                position.X = (s.From.X * j) + (s.To.X * k);
                break;
            case TweenProperty.PositionY:
                position.Y = (s.From.Y * j) + (s.To.Y * k);
                break;
            case TweenProperty.PositionZ:
                position.Z = (s.From.Z * j) + (s.To.Z * k);
                break;
            default:
                position = (s.From * j) + (s.To * k);
                break;
        }

        target.Position = position;
    }

    /// <summary>Drops ended tweens' slots, but never while a loop over the slots is running.</summary>
    private void CompactIfIdle()
    {
        if (_hasEnded && _passDepth == 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (!_states[read].Alive)
            {
                continue;
            }

            if (write != read)
            {
                _states[write] = _states[read];
                _states[write].Handle!.Slot = write;
            }

            write++;
        }

        Array.Clear(_states, write, _count - write);
        _count = write;
        _hasEnded = false;
    }
}
