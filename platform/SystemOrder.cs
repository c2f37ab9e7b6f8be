namespace Platform;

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

    /// <summary>Immediate-mode GUI layout and paint passes.</summary>
    public const int Gui = 700;
}
