using Platform.Collections;

namespace Platform.Animation;

/// <summary>
/// Poses every live <see cref="Animator"/> of one engine once per frame, after the behaviours' per-frame
/// steps and before particles and drawing. Sampling allocates nothing.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly LiveSet<Animator> _animators = new(64);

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

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => _animators.Clear();

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);
}
