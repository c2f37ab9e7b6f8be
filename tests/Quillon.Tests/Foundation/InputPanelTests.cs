/*
 * Drives an input panel with a simulated pointer and checks which events it raises, in what order
 * and with which values. MakePanel must come first, because it builds the engine for the wanted
 * screen size; Press, MoveTo and Release then change the pointer and run one frame each, during
 * which the events are raised. A PanelJournal subscribed before the input records them. Positions
 * and deltas are expected in units of a screen 1536 wide, so the factor is 1536 divided by the
 * current width.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Foundation;

public sealed class InputPanelTests : IDisposable
{
    /// <summary>
    /// Null until MakePanel runs, since the screen size differs from test to test.
    /// </summary>
    private EngineFixture? _fixture;

    private EngineFixture F => _fixture ?? throw new InvalidOperationException("Make the panel first.");

    public void Dispose() => _fixture?.Dispose();

    [Theory]
    [InlineData(768, 20f)]
    [InlineData(1536, 10f)]
    [InlineData(3072, 5f)]
    public void A_drag_is_scaled_to_a_screen_1536_units_wide(int width, float expectedDelta)
    {
        var journal = new PanelJournal(MakePanel(width, 2048));
        // The drag is 10 pixels, so this is the scale factor itself: 20 / 10 = 2 for a width of
        // 768. It applies to y as well as x.
        var scale = expectedDelta / 10f;

        Press(100f, 100f);
        MoveTo(110f, 100f);
        Release();

        Assert.Equal(new[] { new Vector2(expectedDelta, 0f) }, journal.ValuesOf("OnDragDelta"));
        Assert.Equal(new[] { new Vector2(110f * scale, 100f * scale) }, journal.ValuesOf("OnDragPosition"));
        Assert.Equal(new[] { new Vector2(100f * scale, 100f * scale) }, journal.ValuesOf("OnPointDownPosition"));
        Assert.Equal(new[] { new Vector2(110f * scale, 100f * scale) }, journal.ValuesOf("OnPointerUpPosition"));

        // The record is the event system's own, in pixels.
        Assert.Equal(new Vector2(10f, 0f), journal.RecordDeltas[1]);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(1024)]
    [InlineData(5000)]
    public void An_upward_drag_is_scaled_by_the_width_whatever_the_height(int height)
    {
        // Width 768 gives a factor of 2, so 10 pixels upwards become 20 at each height.
        var journal = new PanelJournal(MakePanel(768, height));

        Press(100f, 100f);
        MoveTo(100f, 110f);
        Release();

        Assert.Equal(new[] { new Vector2(0f, 20f) }, journal.ValuesOf("OnDragDelta"));
    }

    [Fact]
    public void A_press_and_release_without_movement_raise_down_then_up_and_no_drag()
    {
        var journal = new PanelJournal(MakePanel(1536, 2048));

        Press(300f, 400f);
        // A frame with the button held and the pointer still must not count as a drag.
        F.Frame();
        Release();

        Assert.Equal(
            new[] { "OnPointDownPosition", "OnPointerDownEvent", "OnPointerDownFullInfo", "OnPointerUpPosition", "OnPointerUpEvent", "OnPointerUpFullInfo" },
            journal.Names);
    }

    [Fact]
    public void Each_notification_raises_position_then_empty_then_full_info_with_the_same_record()
    {
        var journal = new PanelJournal(MakePanel(1536, 2048));

        Press(300f, 400f);
        MoveTo(310f, 400f);
        Release();
        // Taking the pointer away is what raises the exit; the release alone does not.
        F.Engine.Pointer.IsPresent = false;
        F.Frame();

        // The journal subscribes to the full-info events first, so this order comes from the panel
        // and not from the order of subscription.
        Assert.Equal(
            new[]
            {
                "OnPointDownPosition", "OnPointerDownEvent", "OnPointerDownFullInfo",
                "OnDragDelta", "OnDragPosition", "OnDragFullInfo",
                "OnPointerUpPosition", "OnPointerUpEvent", "OnPointerUpFullInfo",
                "OnPointerExitPosition", "OnPointerExitEvent", "OnPointerExitFullInfo",
            },
            journal.Names);
        Assert.Equal(new[] { new Vector2(310f, 400f) }, journal.ValuesOf("OnPointerExitPosition"));
        Assert.All(journal.Records, r => Assert.Same(journal.Records[0], r));
    }

    [Fact]
    public void A_later_listener_sees_what_an_earlier_one_changed_in_the_record()
    {
        var panel = MakePanel(1536, 2048);
        panel.OnPointerDownFullInfo.AddListener(static d =>
        {
            d.Position = new Vector2(1f, 2f);
            d.Use();
        });
        // Filled by the second listener, which must see the position and used flag already altered
        // by the first.
        var seen = new List<(Vector2 Position, bool Used)>();
        panel.OnPointerDownFullInfo.AddListener(d => seen.Add((d.Position, d.Used)));

        Press(300f, 400f);

        Assert.Equal(new[] { (new Vector2(1f, 2f), true) }, seen);
    }

    [Fact]
    public void A_disabled_panel_raises_nothing_until_enabled_again()
    {
        var panel = MakePanel(1536, 2048);
        var journal = new PanelJournal(panel);

        panel.Disable();
        Press(100f, 100f);
        MoveTo(120f, 100f);
        Release();
        // Ends the ignored gesture completely, so the press after enabling starts a new one.
        F.Engine.Pointer.IsPresent = false;
        F.Frame();
        Assert.Empty(journal.Names);

        panel.Enable();
        Press(100f, 100f);
        Assert.Equal(new[] { "OnPointDownPosition", "OnPointerDownEvent", "OnPointerDownFullInfo" }, journal.Names);
    }

    [Fact]
    public void The_screen_width_is_read_at_every_notification()
    {
        var journal = new PanelJournal(MakePanel(1536, 2048));

        Press(100f, 100f);
        MoveTo(110f, 100f);
        // The width changes in the middle of a drag. Three moves of 10 pixels give 10 at width
        // 1536, 20 at 768 and 5 at 3072, so a factor kept from the press would fail.
        F.Engine.Screen.Width = 768;
        MoveTo(120f, 100f);
        F.Engine.Screen.Width = 3072;
        MoveTo(130f, 100f);

        Assert.Equal(new[] { new Vector2(10f, 0f), new Vector2(20f, 0f), new Vector2(5f, 0f) }, journal.ValuesOf("OnDragDelta"));
    }

    [Fact]
    public void The_panel_is_its_own_singleton()
    {
        var panel = MakePanel(1536, 2048);
        Assert.Same(panel, InputPanel.Instance);
    }

    /// <summary>A full-screen panel: rectangle anchored to the whole screen, an image, the panel.</summary>
    private InputPanel MakePanel(int width, int height)
    {
        _fixture = new EngineFixture(width, height);
        // The pointer starts absent, so nothing reaches the panel before the first Press.
        F.Engine.Pointer.IsPresent = false;
        var obj = new SceneObject("panel");
        var rect = obj.AddComponent<RectTransform>();
        // Anchors from (0, 0) to (1, 1) stretch the rectangle over the screen, whatever its size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        obj.AddComponent<Image>();
        return obj.AddComponent<InputPanel>();
    }

    /// <summary>
    /// Position, presence and button are set together before the frame, so the press arrives at its
    /// final place without a movement first.
    /// </summary>
    private void Press(float x, float y)
    {
        var pointer = F.Engine.Pointer;
        pointer.Position = new Vector2(x, y);
        pointer.IsPresent = true;
        pointer.IsPressed = true;
        F.Frame();
    }

    /// <summary>
    /// One frame per call, so each move made while pressed gives one drag notification.
    /// </summary>
    private void MoveTo(float x, float y)
    {
        F.Engine.Pointer.Position = new Vector2(x, y);
        F.Frame();
    }

    /// <summary>
    /// The pointer stays present, so no exit follows.
    /// </summary>
    private void Release()
    {
        F.Engine.Pointer.IsPressed = false;
        F.Frame();
    }
}
