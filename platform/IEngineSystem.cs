namespace Platform;

/// <summary>
/// A subsystem the frame loop drives (tweens, physics world, animation, particles, the GUI passes). Systems
/// run in ascending <see cref="Order"/> within each stage; <see cref="SystemOrder"/> lists the orders.
/// </summary>
public interface IEngineSystem
{
    int Order { get; }

    /// <summary>Physics stage, once per fixed step, after the behaviours' physics steps.</summary>
    void OnPhysicsStep(float fixedDeltaTime)
    {
    }

    /// <summary>Frame stage, after the behaviours' per-frame steps.</summary>
    void OnFrame(float deltaTime)
    {
    }

    /// <summary>Drawing stage, after the routine pass.</summary>
    void OnDraw()
    {
    }

    /// <summary>The loaded scene is about to be destroyed; drop anything that refers to it.</summary>
    void OnSceneUnloading(Scene.Scene scene)
    {
    }
}

/// <summary>The one list of system orders, so the frame's order is written down in one place.</summary>
public static class SystemOrder
{
    /// <summary>Tweens updated in the physics step (before the world steps) or in the frame.</summary>
    public const int Tweens = 100;

    /// <summary>Physics world: sync transforms in, step, write back, report trigger contacts.</summary>
    public const int Physics = 200;

    /// <summary>Animators sample their clips after the per-frame steps.</summary>
    public const int Animation = 300;

    /// <summary>Particle systems simulate after animation moved their emitters.</summary>
    public const int Particles = 400;

    /// <summary>User-interface layout (canvas scaling, anchored rectangles).</summary>
    public const int Layout = 500;

    /// <summary>The window host's drawing of the scene.</summary>
    public const int Rendering = 600;

    /// <summary>Immediate-mode GUI layout and paint passes.</summary>
    public const int Gui = 700;
}
