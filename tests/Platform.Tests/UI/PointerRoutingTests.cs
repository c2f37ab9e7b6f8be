/*
 * Checks which element gets each pointer notification, and in what order, for presses, hover,
 * drags, clicks and scene changes. UiScene builds elements from x, y, width and height and
 * attaches probes that write "label.event" into one journal; a test drives the pointer and
 * compares that journal with the expected sequence. Take hands out the entries so far and empties
 * the journal, while Downs only reads it, so where Take is called decides what later assertions
 * see. Some tests set the engine's pointer themselves and run a frame instead of using Press,
 * MoveTo and Release.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(75f, 75f, false, "b")]
    [InlineData(25f, 25f, false, "a")]
    [InlineData(125f, 125f, false, "b")]
    [InlineData(75f, 75f, true, "a")]
    [InlineData(125f, 125f, true, "b")]
    [InlineData(300f, 300f, false, null)]
    public void A_press_goes_to_the_element_drawn_last_under_the_pointer(float x, float y, bool bMovedFirst, string? expected)
    {
        // a covers 0 to 100 and b covers 50 to 150 on both axes. (75, 75) lies in both and goes to
        // b, the later one, until b is made first sibling and is drawn before a. (125, 125) lies
        // only in b, whatever the order.
        var a = _ui.Element("a", 0f, 0f, 100f, 100f);
        _ui.Probe(a);
        var b = _ui.Element("b", 50f, 50f, 100f, 100f);
        _ui.Probe(b);
        if (bMovedFirst)
        {
            b.Transform.SetAsFirstSibling();
        }

        _ui.Press(x, y);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected + ".down" }, Downs());
        // The direct query must agree with where the press went; null means that nothing was hit.
        Assert.Equal(expected, _ui.Engine.EventSystem.RaycastTopmost(new Vector2(x, y))?.Name);
        Assert.Equal(expected is not null, _ui.Engine.EventSystem.IsPointerOverElement);
    }

    [Fact]
    public void Canvases_are_stacked_by_sorting_order_before_scene_order()
    {
        var first = new SceneObject("first canvas");
        first.AddComponent<RectTransform>();
        var firstCanvas = first.AddComponent<Canvas>();
        // Order 5 lifts this canvas above the second one, although it comes earlier in the scene.
        firstCanvas.SortingOrder = 5;
        _ui.Probe(_ui.Element("low in scene", 0f, 0f, 100f, 100f, first));
        var second = new SceneObject("second canvas");
        second.AddComponent<RectTransform>();
        second.AddComponent<Canvas>();
        _ui.Probe(_ui.Element("late in scene", 0f, 0f, 100f, 100f, second));

        _ui.Press(50f, 50f);
        // Without the release the next Press would not be a new press. Order 0 then takes the lift
        // away, scene order decides, and the later canvas wins.
        _ui.Release();
        firstCanvas.SortingOrder = 0;
        _ui.Press(50f, 50f);

        Assert.Equal(new[] { "low in scene.down", "late in scene.down" }, Downs());
    }

    [Fact]
    public void Drag_deltas_in_pixels_reach_only_the_element_the_press_began_on()
    {
        var a = _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f));
        var b = _ui.Probe(_ui.Element("b", 100f, 0f, 100f, 100f));

        _ui.Press(50f, 50f);
        _ui.MoveTo(60f, 50f);
        _ui.MoveTo(65f, 53f);
        // Now over b: hover changes from a to b, but the drag stays with a. The same position
        // again is no movement and must add no drag.
        _ui.MoveTo(150f, 50f);
        _ui.MoveTo(150f, 50f);
        _ui.Release();

        // The release happens over b, so a gets its up and end but no click.
        Assert.Equal(
            new[] { "a.enter", "a.down", "a.begin", "a.drag", "a.drag", "a.exit", "b.enter", "a.drag", "a.up", "a.end" },
            _ui.Take());
        // Deltas run from one position to the next and not from the press point: 65 - 60 = 5, then
        // 150 - 65 = 85 and 50 - 53 = -3.
        Assert.Equal(new[] { new Vector2(10f, 0f), new Vector2(5f, 3f), new Vector2(85f, -3f) }, a.DragDeltas);
        Assert.Empty(b.DragDeltas);
    }

    [Fact]
    public void A_press_and_release_without_movement_sends_no_drag()
    {
        _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f));

        _ui.Press(50f, 50f);
        // Time alone does not make a drag: after three frames of holding still, the release counts
        // as a click.
        _ui.Fixture.Frames(3);
        _ui.Release();

        Assert.Equal(new[] { "a.enter", "a.down", "a.up", "a.click" }, _ui.Take());
    }

    [Theory]
    [InlineData(50f, 50f, new[] { "a.enter", "a.down", "a.up", "a.click" })]
    [InlineData(150f, 50f, new[] { "b.enter", "b.down", "b.up", "b.click" })]
    [InlineData(500f, 500f, new string[0])]
    public void A_quick_click_is_a_press_then_a_release_in_one_frame_and_only_once(float x, float y, string[] expected)
    {
        _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f));
        _ui.Probe(_ui.Element("b", 100f, 0f, 100f, 100f));

        _ui.Engine.Pointer.Position = new(x, y);
        _ui.Engine.Pointer.IsPresent = true;
        // Carries a whole click into one frame, which must send down, up and click and then clear
        // the flag, even over nothing. A flag left set would click again in the following frames.
        _ui.Engine.Pointer.PressedAndReleased = true;
        _ui.Fixture.Frame();
        Assert.Equal(expected, _ui.Take());

        _ui.Fixture.Frames(3);
        Assert.Empty(_ui.Take());
        Assert.False(_ui.Engine.Pointer.PressedAndReleased);
    }

    [Fact]
    public void Two_quick_clicks_in_a_row_count_as_a_double_click()
    {
        var probe = _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f));

        for (var i = 0; i < 2; i++)
        {
            _ui.Engine.Pointer.Position = new(50f, 50f);
            _ui.Engine.Pointer.IsPresent = true;
            _ui.Engine.Pointer.PressedAndReleased = true;
            _ui.Fixture.Frame();
        }

        // The last notification recorded is the second click, made one frame after the first on
        // the same element, so it carries 2.
        Assert.Equal(2, probe.LastClickCount);
    }

    [Theory]
    [InlineData(20f, 20f, true)]
    [InlineData(15f, 15f, true)] // over a child without handlers of its own
    [InlineData(150f, 50f, false)] // over another element
    [InlineData(500f, 500f, false)] // over nothing
    public void Release_goes_to_the_pressed_element_and_clicks_only_over_it(float x, float y, bool clicks)
    {
        var a = _ui.Element("a", 0f, 0f, 100f, 100f);
        _ui.Probe(a);
        // Has no probe, so a hit on it at (15, 15) must be passed up to its parent a and count as
        // being over a.
        _ui.Element("inner", 10f, 10f, 20f, 20f, a);
        _ui.Probe(_ui.Element("b", 100f, 0f, 100f, 100f));

        _ui.Press(50f, 50f);
        _ui.MoveTo(x, y);
        // Throws away the entries of the press and the drag, leaving only what the release sends.
        // Having dragged does not prevent the click, as long as the release is over a.
        _ui.Take();
        _ui.Release();

        Assert.Equal(clicks ? new[] { "a.up", "a.click", "a.end" } : new[] { "a.up", "a.end" }, _ui.Take());
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_chain_of_parents()
    {
        var outer = _ui.Element("outer", 0f, 0f, 200f, 200f);
        _ui.Probe(outer);
        _ui.Probe(_ui.Element("inner", 50f, 50f, 50f, 50f, outer));

        _ui.MoveTo(10f, 10f);
        Assert.Equal(new[] { "outer.enter" }, _ui.Take());
        // inner lies within outer, so outer stays entered and gets no second enter or exit.
        _ui.MoveTo(60f, 60f);
        Assert.Equal(new[] { "inner.enter" }, _ui.Take());
        _ui.MoveTo(10f, 10f);
        Assert.Equal(new[] { "inner.exit" }, _ui.Take());
        _ui.MoveTo(300f, 300f);
        Assert.Equal(new[] { "outer.exit" }, _ui.Take());
        // Going straight to the child enters the parent first; leaving both at once, below, exits
        // the child first.
        _ui.MoveTo(60f, 60f);
        Assert.Equal(new[] { "outer.enter", "inner.enter" }, _ui.Take());

        // A pointer that is no longer present counts as having left, once the next frame has run.
        _ui.Engine.Pointer.IsPresent = false;
        _ui.Fixture.Frame();
        Assert.Equal(new[] { "inner.exit", "outer.exit" }, _ui.Take());
        Assert.False(_ui.Engine.EventSystem.IsPointerOverElement);
    }

    public enum Blocker
    {
        None,
        ImageDisabled,
        NotARaycastTarget,
        ObjectInactive,
        NoRectangle,
        CanvasDisabled,
    }

    [Theory]
    [InlineData(Blocker.None, "front")]
    [InlineData(Blocker.ImageDisabled, "back")]
    [InlineData(Blocker.NotARaycastTarget, "back")]
    [InlineData(Blocker.ObjectInactive, "back")]
    [InlineData(Blocker.NoRectangle, "back")]
    [InlineData(Blocker.CanvasDisabled, "back")]
    public void An_element_that_cannot_be_hit_lets_the_press_through(Blocker blocker, string expected)
    {
        _ui.Probe(_ui.Element("back", 0f, 0f, 200f, 200f));
        // front gets a canvas of its own, so that the canvas can be disabled without touching
        // back. Both elements cover the same 200 by 200 area, so back is hit only if front is
        // passed over.
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        var front = _ui.Element("front", 0f, 0f, 200f, 200f, canvasObject);
        _ui.Probe(front);

        switch (blocker)
        {
            case Blocker.ImageDisabled:
                front.GetComponent<Image>()!.Enabled = false;
                break;
            case Blocker.NotARaycastTarget:
                front.GetComponent<Image>()!.raycastTarget = false;
                break;
            case Blocker.ObjectInactive:
                front.SetActive(false);
                break;
            case Blocker.NoRectangle:
                // Removes the rectangle at once, so it is already gone when the press below is
                // routed.
                _ui.Engine.DestroyImmediate(front.GetComponent<RectTransform>()!);
                break;
            case Blocker.CanvasDisabled:
                canvas.Enabled = false;
                break;
        }

        _ui.Press(100f, 100f);

        Assert.Equal(new[] { expected + ".down" }, Downs());
        Assert.Equal(expected, _ui.Engine.EventSystem.RaycastTopmost(new Vector2(100f, 100f))?.Name);
    }

    [Fact]
    public void A_re_enabled_image_is_hit_again()
    {
        _ui.Probe(_ui.Element("back", 0f, 0f, 200f, 200f));
        var image = _ui.Element("front", 0f, 0f, 200f, 200f).GetComponent<Image>()!;
        var at = new Vector2(100f, 100f);

        // Disabling twice must not call for enabling twice: the single enable below has to bring
        // the image back.
        image.Enabled = false;
        image.Enabled = false;
        Assert.Equal("back", _ui.Engine.EventSystem.RaycastTopmost(at)?.Name);
        image.Enabled = true;
        Assert.Equal("front", _ui.Engine.EventSystem.RaycastTopmost(at)?.Name);
        // Switching the whole object off and on must also make the image hittable again.
        image.SceneObject.SetActive(false);
        image.SceneObject.SetActive(true);
        Assert.Equal("front", _ui.Engine.EventSystem.RaycastTopmost(at)?.Name);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_are_still_told()
    {
        var outer = _ui.Element("outer", 0f, 0f, 200f, 200f);
        // Fails only on its own enter, since press, drag and click go to the handlers on inner and
        // are not passed on to outer.
        _ui.Probe(outer, "outer").Throws = true;
        var inner = _ui.Element("inner", 50f, 50f, 50f, 50f, outer);
        // Added before good on the same object, so good is told only if the exception is caught
        // for each handler separately.
        _ui.Probe(inner, "bad").Throws = true;
        _ui.Probe(inner, "good");

        _ui.Press(60f, 60f);
        _ui.MoveTo(70f, 60f);
        _ui.Release();

        Assert.Equal(new[] { "good.enter", "good.down", "good.begin", "good.drag", "good.up", "good.click", "good.end" }, _ui.Take());
        var errors = _ui.Fixture.Capture.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("fails on purpose", StringComparison.Ordinal));
        Assert.Equal(8, errors); // outer's enter, and each of the seven notifications of bad
    }

    [Fact]
    public void Quick_presses_on_the_same_element_count_up_and_a_pause_starts_again()
    {
        var a = _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f));

        _ui.Press(50f, 50f);
        _ui.Release();
        _ui.Press(50f, 50f);
        // The count has already risen at the press, before the second release.
        Assert.Equal(2, a.LastClickCount);
        _ui.Release();

        // 60 frames are one second, long enough to end the series of clicks.
        _ui.Fixture.Frames(60);
        _ui.Press(50f, 50f);
        Assert.Equal(1, a.LastClickCount);
    }

    [Fact]
    public void A_scene_load_drops_the_held_press_and_the_old_elements()
    {
        // Building the element in the scene's loader gives each load a new "a". LoadSceneNow loads
        // at once, while LoadScene below takes effect in the frame that follows.
        _ui.Engine.Scenes.Add("ui", _ => _ui.Probe(_ui.Element("a", 0f, 0f, 100f, 100f)));
        _ui.Engine.LoadSceneNow(0);

        _ui.Press(50f, 50f);
        _ui.Engine.LoadScene(0);
        _ui.Fixture.Frame();
        // This release belongs to a press on the old element, so the new one must get neither an
        // up nor a click.
        _ui.Release();
        _ui.Press(50f, 50f);

        // The new scene's element is entered, gets no release for the old press, then its own press.
        Assert.Equal(new[] { "a.enter", "a.down", "a.enter", "a.down" }, _ui.Take());
    }

    /// <summary>
    /// Leaves out enter and other entries, for tests that only ask who was pressed. The order is
    /// kept, so presses made one after another can be compared in sequence.
    /// </summary>
    private string[] Downs() => _ui.Journal.Where(e => e.EndsWith(".down", StringComparison.Ordinal)).ToArray();
}
