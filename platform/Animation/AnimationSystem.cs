namespace Platform.Animation;

/// <summary>
/// Poses every live <see cref="Animator"/> of one engine once per frame, after the behaviours' per-frame
/// steps and before particles and drawing. Sampling allocates nothing.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Animator> _animators = new(64);

    private AnimationSystem(Engine engine) => _engine = engine;

    /// <summary>The animation system of <paramref name="engine"/>, created the first time it is asked for.</summary>
    public static AnimationSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static e => new AnimationSystem(e));
    }

    public int Order => SystemOrder.Animation;

    /// <summary>Animators that are enabled on active objects.</summary>
    public int Count => _animators.Count;

    void IEngineSystem.OnFrame(float deltaTime)
    {
        var frame = _engine.Clock.FrameCount;
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Advance(deltaTime, frame);
        }
    }

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene)
    {
        foreach (var a in _animators)
        {
            a.SystemSlot = -1;
        }

        _animators.Clear();
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }

        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0)
        {
            return;
        }

        // Swap-remove: animators are not promised any order among themselves.
        var last = _animators.Count - 1;
        var moved = _animators[last];
        _animators[slot] = moved;
        moved.SystemSlot = slot;
        _animators.RemoveAt(last);
        animator.SystemSlot = -1;
    }
}
