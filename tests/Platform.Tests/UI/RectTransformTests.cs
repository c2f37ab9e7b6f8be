/*
 * Checks where the layout puts rectangles on the screen and whether the pointer finds them there.
 * Tests that need a scene create an EngineFixture with a known screen size first, then build
 * objects, set their anchors, pivot, position and size, and compare the result with numbers worked
 * out by hand. The origin is the lower-left corner and y grows upwards. The pointer tests go a
 * step further and ask the event system which object lies at a pixel, so a stale rectangle shows
 * up as a hit in the wrong place.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// On each axis the size is the parent's size times (anchorMax - anchorMin), plus sizeDelta.
    /// The pivot point of the element lies at anchoredPosition from the point that is the same
    /// fraction of the way between the anchors. For the bottom strip on the 1080 screen the width
    /// is 1080 - 40 = 1040 and the left edge is 540 - 520 = 20.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // screen, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect
        { 1080, 1920, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero, new Rect(0f, 0f, 1080f, 1920f) },
        { 720, 1280, Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero, new Rect(0f, 0f, 720f, 1280f) },
        { 1080, 1920, Half, Half, Half, Vector2.Zero, new(200f, 100f), new Rect(440f, 910f, 200f, 100f) },
        { 720, 1280, Half, Half, Half, Vector2.Zero, new(200f, 100f), new Rect(260f, 590f, 200f, 100f) },
        { 1080, 1920, Vector2.One, Vector2.One, Vector2.One, new(-10f, -20f), new(100f, 50f), new Rect(970f, 1850f, 100f, 50f) },
        { 720, 1280, Vector2.One, Vector2.One, Vector2.One, new(-10f, -20f), new(100f, 50f), new Rect(610f, 1210f, 100f, 50f) },
        { 1080, 1920, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(-40f, 80f), new Rect(20f, 30f, 1040f, 80f) },
        { 720, 1280, Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, 30f), new(-40f, 80f), new Rect(20f, 30f, 680f, 80f) },
        { 1080, 1920, new(0.25f, 0.25f), new(0.75f, 0.75f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Rect(270f, 480f, 540f, 960f) },
        { 720, 1280, new(0.25f, 0.25f), new(0.75f, 0.75f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new Rect(180f, 320f, 360f, 640f) },
    };

    private static Vector2 Half => new(0.5f, 0.5f);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_root_element_is_placed_by_its_anchors_in_the_screen(
        int width, int height, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var f = new EngineFixture(width, height);
        var rect = new SceneObject("e").AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;

        // No frame runs before this read, so the rectangle has to reflect the values just
        // assigned.
        Assert.Equal(expected, rect.ScreenRect);
    }

    [Theory]
    [InlineData(1f, 490f, 935f, 100f, 50f)]
    [InlineData(2f, 440f, 910f, 200f, 100f)]
    [InlineData(0.5f, 515f, 947.5f, 50f, 25f)]
    public void A_canvas_lays_out_in_canvas_units_and_scales_to_pixels(float scale, float x, float y, float w, float h)
    {
        using var f = new EngineFixture(1080, 1920);
        var root = new SceneObject("canvas");
        var rootRect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().ScaleFactor = scale;
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(root.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.One;
        var child = new SceneObject("child");
        child.Transform.SetParent(panel.Transform);
        var childRect = child.AddComponent<RectTransform>();
        // Anchors, pivot and position keep their defaults, which centre the child. At scale 2 the
        // canvas is 540 x 960 units, so the child starts at (270 - 50, 480 - 25) = (220, 455),
        // which is pixel (440, 910).
        childRect.sizeDelta = new Vector2(100f, 50f);
        // The image gives the pointer something to hit. Root and panel have none, so a pixel just
        // left of the child finds nothing.
        child.AddComponent<Image>();

        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), rootRect.ScreenRect);
        Assert.Equal(new Rect(0f, 0f, 1080f / scale, 1920f / scale), panelRect.CanvasRect);
        Assert.Equal(new Rect(x, y, w, h), childRect.ScreenRect);
        Assert.Same(child, f.Engine.EventSystem.RaycastTopmost(new Vector2(x + 1f, y + 1f)));
        Assert.Null(f.Engine.EventSystem.RaycastTopmost(new Vector2(x - 1f, y + 1f)));
    }

    /// <summary>
    /// Ways an element's place can change after the pointer has tested it: through its own
    /// rectangle, through its parent's, or through a different parent.
    /// </summary>
    public enum Change
    {
        OwnRectangleReplaced,
        ParentRectangleReplaced,
        MovedUnderAnotherParent,
    }

    [Theory]
    [InlineData(Change.OwnRectangleReplaced)]
    [InlineData(Change.ParentRectangleReplaced)]
    [InlineData(Change.MovedUnderAnotherParent)]
    public void The_pointer_hits_an_element_where_its_current_rectangles_put_it(Change change)
    {
        // A 100 x 100 element at (10, 10) of a panel at (100, 100); the pointer has tested it once, at (150, 150).
        using var f = new EngineFixture(1080, 1920);
        var panel = Element("panel", 100f, 100f, 400f, 400f, null);
        var other = Element("other", 690f, 690f, 400f, 400f, null);
        var element = Element("element", 10f, 10f, 100f, 100f, panel);
        element.AddComponent<Image>();
        var events = f.Engine.EventSystem;
        Assert.Same(element, events.RaycastTopmost(new Vector2(150f, 150f)));

        // The new layout puts the element at (700, 700), out of the old place.
        switch (change)
        {
            // The panel stays at 100, so the new offset of 600 gives 700.
            case Change.OwnRectangleReplaced:
                f.Engine.DestroyImmediate(element.GetComponent<RectTransform>()!);
                Place(element.AddComponent<RectTransform>(), 600f, 600f, 100f, 100f);
                break;
            // The element itself is untouched and keeps its offset of 10, so the new panel
            // rectangle gives 690 + 10 = 700.
            case Change.ParentRectangleReplaced:
                f.Engine.DestroyImmediate(panel.GetComponent<RectTransform>()!);
                Place(panel.AddComponent<RectTransform>(), 690f, 690f, 400f, 400f);
                break;
            default:
                // Passing false keeps the element's offset of (10, 10) from its parent, which
                // gives 690 + 10 = 700 here too.
                element.Transform.SetParent(other.Transform, false);
                break;
        }

        // The element now covers 700 to 800 on both axes, so this hits only if the rectangle
        // behind the first raycast is not reused.
        Assert.Same(element, events.RaycastTopmost(new Vector2(750f, 750f)));
        Assert.NotSame(element, events.RaycastTopmost(new Vector2(150f, 150f)));
    }

    private static SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        Place(obj.AddComponent<RectTransform>(), x, y, w, h);
        return obj;
    }

    private static void Place(RectTransform rect, float x, float y, float w, float h)
    {
        // With anchors and pivot at the lower-left corner, x and y are the plain offset from the
        // parent's corner, and w and h are the full size because the anchors span nothing.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(w, h);
    }

    [Fact]
    public void The_rectangle_follows_a_change_of_screen_size()
    {
        using var f = new EngineFixture(1080, 1920);
        var rect = new SceneObject("e").AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(0.5f, 1f);

        // Resizing after the anchors are set shows that the rectangle is not fixed at the old
        // size: half of 400 is 200, and the full height is 300.
        f.Engine.Screen.SetSize(400, 300);

        Assert.Equal(new Rect(0f, 0f, 200f, 300f), rect.ScreenRect);
        // Measured against the new size: 50 / 200 = 0.25 and 150 / 300 = 0.5.
        Assert.Equal(new Vector2(0.25f, 0.5f), rect.ScreenToNormalized(new Vector2(50f, 150f)));
    }

    [Theory]
    [InlineData(10f, 20f, true)] // lower-left corner
    [InlineData(29.9f, 59.9f, true)]
    [InlineData(30f, 40f, false)] // right edge
    [InlineData(20f, 60f, false)] // top edge
    [InlineData(9.9f, 40f, false)]
    public void A_rectangle_holds_its_lower_left_edges_but_not_its_upper_right_ones(float x, float y, bool inside)
    {
        // Spans x 10 to 30 and y 20 to 60. Leaving out the upper bounds means two rectangles that
        // share an edge do not both hold a point on it.
        var rect = new Rect(10f, 20f, 20f, 40f);
        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
    }
}
