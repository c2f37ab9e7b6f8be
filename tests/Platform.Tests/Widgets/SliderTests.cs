/*
 * Checks a slider's value rules, its change event, and its response to the pointer. MakeSlider
 * builds a track with known pixel bounds and records each raised value in a list, so a test can
 * compare both the final value and the exact sequence of events. Pointer steps go through UiScene,
 * which runs a frame for each, while assignments to the value take effect at once. Scene and list
 * are new for each test case.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class SliderTests : IDisposable
{
    private readonly UiScene _ui = new(1080, 1920);
    private readonly List<float> _changes = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Out of range input goes to the nearer bound, and whole numbers must still lie inside the
    /// range: 0.2 in 0.5 to 4.5 gives 1. The last row has its minimum above its maximum, and 12
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(-5f, 5f, false, -5.5f, -5f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.6f, 10f)]
    [InlineData(0.5f, 4.5f, true, 0.2f, 1f)]
    [InlineData(10f, 0f, false, 12f, 10f)]
    public void The_value_is_clamped_into_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float input, float expected)
    {
        var slider = MakeSlider(min, max, whole);

        slider.value = input;

        Assert.Equal(expected, slider.value);
        Assert.InRange(slider.normalizedValue, 0f, 1f);
    }

    [Fact]
    public void Value_changed_is_raised_once_for_each_real_change()
    {
        var slider = MakeSlider(0f, 10f, wholeNumbers: true);

        slider.value = 4f;
        // Rounds to 4, which is already the value, so nothing is raised. The same holds for 11
        // below, clamped to the 10 that 20 produced.
        slider.value = 4.2f;
        slider.value = 20f;
        slider.value = 11f;
        // Changes the value silently, and the assignment of 2 that follows is then no change
        // either.
        slider.SetValueWithoutNotify(2f);
        slider.value = 2f;
        slider.normalizedValue = 0.5f;

        Assert.Equal(new[] { 4f, 10f, 5f }, _changes);
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void A_press_on_the_track_sets_the_value_from_the_pointer_x_and_dragging_follows()
    {
        var slider = MakeSlider(0f, 1f, false);

        // The track runs from x 100 to 500, so the value is (200 - 100) / 400 = 0.25.
        _ui.Press(200f, 120f);
        Assert.Equal(0.25f, slider.value, 4);

        // y 300 is well above the track. Once the press has begun on the slider, the drag follows
        // x wherever the pointer goes.
        _ui.MoveTo(400f, 300f);
        Assert.Equal(0.75f, slider.value, 4);

        _ui.MoveTo(900f, 120f);
        Assert.Equal(1f, slider.value);

        // After the release a move back over the track must leave the value at 1.
        _ui.Release();
        _ui.MoveTo(150f, 120f);

        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, _changes.Select(static v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_press_on_the_handle_reaches_the_slider_and_the_handle_follows_the_value()
    {
        var slider = MakeSlider(0f, 100f, wholeNumbers: true);
        var handle = _ui.Element("handle", 0f, 0f, 20f, 40f, slider.SceneObject).GetComponent<RectTransform>()!;
        handle.anchorMin = new Vector2(0f, 0.5f);
        handle.anchorMax = new Vector2(0f, 0.5f);
        handle.pivot = new Vector2(0.5f, 0.5f);
        handle.anchoredPosition = Vector2.Zero;
        var fill = _ui.Element("fill", 0f, 0f, 0f, 0f, slider.SceneObject).GetComponent<RectTransform>()!;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(0f, 1f);
        slider.handleRect = handle;
        slider.fillRect = fill;
        // Assigned after both rectangles are attached. It moves them without a frame and adds the
        // first 10 to the recorded changes.
        slider.value = 10f;

        // The handle sits at 10 % of the track: x 140; pressing on it and dragging moves the value.
        Assert.Equal(140f, handle.ScreenRect.Center.X, 3);
        _ui.Press(140f, 110f);
        // (331 - 100) / 400 of 100 is 57.75, which rounds to 58. The handle follows the rounded
        // value, 100 + 0.58 * 400 = 332, and not the pointer.
        _ui.MoveTo(331f, 110f);

        Assert.Equal(58f, slider.value);
        Assert.Equal(0.58f, handle.anchorMin.X, 4);
        Assert.Equal(332f, handle.ScreenRect.Center.X, 3);
        Assert.Equal(new Rect(100f, 100f, 232f, 40f), fill.ScreenRect);
        // The press itself adds no entry, because x 140 stands for the 10 already held.
        Assert.Equal(new[] { 10f, 58f }, _changes);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var slider = MakeSlider(0f, 1f, false);
        slider.interactable = false;

        _ui.Press(200f, 120f);
        // Enabled while the pointer is still held: a press that was ignored must not turn into a
        // drag halfway.
        slider.interactable = true;
        _ui.MoveTo(400f, 120f);
        _ui.Release();

        Assert.Equal(0f, slider.value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Scene_data_may_set_the_value_before_the_range()
    {
        Assert.NotNull(SerializedMember.Find(typeof(Slider), "value"));
        var obj = new SceneObject("late");
        // Kept inactive while its members are written, so the value can wait for a range that
        // arrives later. Clamping it on the spot would tie 7 to whatever maximum stood before.
        obj.SetActive(false);
        var slider = obj.AddComponent<Slider>();

        // Written in the order a data file might list them.
        SerializedMember.Find(typeof(Slider), "value")!.SetValue(slider, 7f);
        slider.maxValue = 10f;
        obj.SetActive(true);

        Assert.Equal(7f, slider.value);
    }

    /// <summary>A slider 400 wide from x 100 and 40 high from y 100, with an image track to take the pointer.</summary>
    private Slider MakeSlider(float min, float max, bool wholeNumbers)
    {
        var obj = _ui.Element("slider", 100f, 100f, 400f, 40f);
        var slider = obj.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        // Starts at the minimum. Doing this silently, and before the listener is attached, leaves
        // the list of changes empty for the test.
        slider.SetValueWithoutNotify(min);
        slider.onValueChanged.AddListener(_changes.Add);
        return slider;
    }
}
