/*
 * Drives immediate-mode buttons through a real engine with a simulated pointer. Each test gives
 * the probe a body that draws a button, then moves, presses and releases the pointer, running
 * frames so that the GUI step sees each state. Clicks are gathered by Note, and drawing is checked
 * through the GUI system's command list. Fixed glyph metrics keep text sizes predictable.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tests.Widgets;
using Platform.UI;
using Immediate = Platform.Gui.Gui;

namespace Platform.Tests.Gui;

public sealed class GuiButtonTests : IDisposable
{
    private const int ScreenHeight = 600;
    /// <summary>
    /// Covers x 100 to 180 and y 50 to 80 in GUI pixels.
    /// </summary>
    private static readonly Rect Place = new(100f, 50f, 80f, 30f);

    private readonly EngineFixture _f = new(800, ScreenHeight);
    private readonly GuiSystem _gui;
    private readonly GuiProbe _probe;
    /// <summary>
    /// Holds the event during which each click was reported, so tests can check both the count and
    /// the pass.
    /// </summary>
    private readonly List<GuiEventType> _clicks = new();

    public GuiButtonTests()
    {
        _gui = GuiSystem.Of(_f.Engine);
        _gui.Metrics = new FixedGlyphMetrics();
        _probe = new SceneObject("tools").AddComponent<GuiProbe>();
    }

    public void Dispose() => _f.Dispose();

    // Points are GUI pixels (top-left origin); the pointer is driven in screen pixels (bottom-left origin).
    [Theory]
    [InlineData(120f, 60f, 170f, 75f, 1)]
    [InlineData(120f, 60f, 120f, 90f, 0)]
    [InlineData(120f, 40f, 120f, 60f, 0)]
    [InlineData(99f, 60f, 120f, 60f, 0)]
    [InlineData(120f, 540f, 120f, 540f, 0)]
    public void A_button_is_clicked_by_a_press_and_release_inside_it(float pressX, float pressY, float releaseX, float releaseY, int expected)
    {
        // The rows release below the button (y 90), press above it (y 40) and press to its left (x
        // 99). The last uses y 540, which is 600 - 60: it would hit the button if the vertical
        // flip were missing.
        _probe.Body = () => Note(Immediate.Button(Place, "go"));

        Press(pressX, pressY);
        _f.Frames(3);
        Move(releaseX, releaseY);
        Release();
        _f.Frames(3);

        Assert.Equal(expected, _clicks.Count);
        // The body runs in more than one pass per frame, so a click must be reported in the
        // repaint pass alone or it would act twice.
        Assert.All(_clicks, static e => Assert.Equal(GuiEventType.Repaint, e));
    }

    [Theory]
    [InlineData(120f, 60f, 1)]
    [InlineData(99f, 60f, 0)]
    public void A_quick_click_inside_a_button_clicks_it_once(float x, float y, int expected)
    {
        _probe.Body = () => Note(Immediate.Button(Place, "go"));

        Move(x, y);
        // Stands for a press and release that both fall between two frames, so IsPressed is never
        // seen as true. The extra frames show that the click does not repeat.
        _f.Engine.Pointer.PressedAndReleased = true;
        _f.Frames(3);

        Assert.Equal(expected, _clicks.Count);
    }

    [Fact]
    public void A_held_button_is_drawn_active_and_a_picture_button_draws_its_picture_inside_the_padding()
    {
        _probe.Body = () => Note(Immediate.Button(Place, GuiTexture.White));

        Press(120f, 60f);
        // Read before Release, whose frame draws the button again as inactive.
        var held = _gui.Commands[0];
        var picture = _gui.Commands[1];
        Release();

        Assert.Equal(GuiDrawKind.Button, held.Kind);
        Assert.True(held.Active);
        Assert.False(_gui.Commands[0].Active);
        Assert.Equal(GuiDrawKind.Texture, picture.Kind);
        Assert.Same(GuiTexture.White, picture.Texture);
        Assert.Equal(Immediate.Skin.button.padding.Remove(Place), picture.Rect);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_layout_button_is_clicked_in_the_rectangle_the_layout_gave_it()
    {
        // The header takes 30 pixels and the top margin 20 more, which puts the button's top at
        // 50. The first press, at y 45, lands in that margin and must not click.
        var style = new GuiStyle(Immediate.Skin.button) { margin = new RectOffset(10, 0, 20, 0), fontSize = 10 };
        _probe.Body = () =>
        {
            GuiLayout.Label("header", new GuiStyle { fontSize = 10 }, GuiLayout.Height(30f));
            Note(GuiLayout.Button("ok", style, GuiLayout.Width(60f), GuiLayout.Height(40f)));
        };

        // The button sits at (10, 50) to (70, 90) in GUI pixels.
        Press(15f, 45f);
        Release();
        Press(15f, 55f);
        Release();

        Assert.Single(_clicks);
        // Command 0 is the header label.
        Assert.Equal(new Rect(10f, 50f, 60f, 40f), _gui.Commands[1].Rect);
    }

    /// <summary>
    /// Must be called from inside the body, while the current event is still that of the running
    /// pass.
    /// </summary>
    private void Note(bool clicked)
    {
        if (clicked)
        {
            _clicks.Add(Immediate.CurrentEvent);
        }
    }

    /// <summary>
    /// Runs one frame with the pointer down, so that the GUI sees the press before any later move
    /// or release.
    /// </summary>
    private void Press(float x, float y)
    {
        Move(x, y);
        _f.Engine.Pointer.IsPressed = true;
        _f.Frame();
    }

    private void Move(float x, float y)
    {
        // Flips from GUI to screen coordinates: y 60 becomes 600 - 60 = 540.
        _f.Engine.Pointer.Position = new Vector2(x, ScreenHeight - y);
        _f.Engine.Pointer.IsPresent = true;
    }

    private void Release()
    {
        _f.Engine.Pointer.IsPressed = false;
        _f.Frame();
    }
}
