using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// Runs the immediate-mode GUI once per frame in the drawing stage: a layout pass (every live
/// behaviour's GUI step, then the automatic layout is worked out) and a repaint pass (the steps
/// again, now recording <see cref="Commands"/> and reporting clicks). A window host draws the
/// commands after the engine frame. The passes reuse their lists, so they allocate nothing beyond the
/// strings the GUI steps build.
/// </summary>
public sealed class GuiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly GuiContext _context;

    private GuiSystem(Engine engine)
    {
        _engine = engine;
        _context = new GuiContext(engine.Logger);
    }

    /// <summary>The engine's GUI system, created on first use.</summary>
    public static GuiSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem(static e => new GuiSystem(e));
    }

    public int Order => SystemOrder.Gui;

    /// <summary>What the last repaint pass recorded, in order; GUI coordinates (top-left origin, y down).</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => _context.Commands;

    /// <summary>Glyph sizes the layout measures text with; an estimate from the font size unless a host sets its font's.</summary>
    public IGlyphMetrics Metrics
    {
        get => _context.Metrics;
        set => _context.Metrics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Runs this frame's layout and repaint passes.</summary>
    void IEngineSystem.OnDraw()
    {
        var context = _context;
        var previous = GuiContext.Current;
        GuiContext.Current = context;
        try
        {
            context.ReadPointer(_engine.Pointer, _engine.Screen.Height);
            context.BeginLayout();
            Gui.BeginPass();
            _engine.RunGuiSteps();
            context.EndLayout();

            context.BeginRepaint();
            Gui.BeginPass();
            _engine.RunGuiSteps();
        }
        finally
        {
            context.EndPasses();
            GuiContext.Current = previous;
        }
    }

    void IEngineSystem.OnSceneUnloading(Scene.Scene scene) => _context.Commands.Clear();
}
