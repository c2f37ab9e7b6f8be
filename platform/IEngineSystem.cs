namespace Platform;

/// <summary>
/// A subsystem the frame loop drives (tweens, physics world, animation, particles, layout, the GUI passes). Systems
/// run in ascending <see cref="Order"/> within each stage; <see cref="SystemOrder"/> lists the orders. An engine
/// holds one system per type (<see cref="Engine.GetSystem{T}"/>, <see cref="Engine.AddSystem{T}"/>); state that
/// only needs to hear of a scene unload is an <see cref="ISceneUnloadListener"/> instead.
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
