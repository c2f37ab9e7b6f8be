/*
 * Feeds hand-made samples to a PointerReader and checks the PointerState it fills, so no window or
 * real mouse is needed. Each Update stands for one frame. The reader remembers things between
 * frames, such as a press not yet matched by its release, so the order of the calls within a test
 * is part of what it checks. The tests cover coordinates, the choice between mouse and touch, loss
 * of focus, and clicks too short for the sampled button state.
 */
using System.Numerics;
using Platform.Desktop;
using Platform.Input;

namespace Desktop.Tests;

public sealed class PointerReaderTests
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the reader and the pointer start
    /// without history every time.
    /// </summary>
    private readonly PointerReader _reader = new();
    private readonly PointerState _pointer = new();

    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(100f, 900f, 100f, 60f)]
    [InlineData(539f, 959f, 539f, 1f)]
    public void Window_pixels_become_screen_pixels_with_the_origin_at_the_bottom(float x, float y, float screenX, float screenY)
    {
        // Only y changes, to Height - y: 900 becomes 960 - 900 = 60. The top row 0 becomes 960, so
        // a position can equal the height.
        _reader.Update(_pointer, Mouse(down: true, x, y), Width, Height);

        Assert.Equal(new Vector2(screenX, screenY), _pointer.Position);
    }

    // A held mouse leaves the window; the pointer stays on its edge, however far (or oddly) the report went.
    [Theory]
    [InlineData(-20f, 100f, 0f, 860f)]
    [InlineData(5000f, 100f, 540f, 860f)]
    [InlineData(100f, -1e30f, 100f, 960f)]
    [InlineData(100f, 1e30f, 100f, 0f)]
    [InlineData(-3e38f, 3e38f, 0f, 0f)]
    public void Positions_outside_the_window_are_clamped_to_its_edge(float x, float y, float screenX, float screenY)
    {
        // The clamp includes the far edge: x = 5000 gives 540, not 539. Since y is flipped, a
        // report far above the window ends at 960 and one far below at 0.
        _reader.Update(_pointer, Mouse(down: true, x, y) with { MouseOnWindow = false }, Width, Height);

        Assert.Equal(new Vector2(screenX, screenY), _pointer.Position);
    }

    [Theory]
    [InlineData(float.NaN, 10f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void A_report_that_is_not_a_position_leaves_the_pointer_where_it_was(float x, float y)
    {
        _reader.Update(_pointer, Mouse(down: true, 30, 40), Width, Height);

        _reader.Update(_pointer, Mouse(down: true, x, y), Width, Height);

        // The whole report is dropped, not just the bad half: with (10, infinity) x stays at 30 as
        // well. The press survives too.
        Assert.Equal((new Vector2(30, 920), true), (_pointer.Position, _pointer.IsPressed));
    }

    [Fact]
    public void The_mouse_is_the_pointer_before_a_touch_and_a_touch_when_the_mouse_is_up()
    {
        // Both devices are down in this sample and the mouse wins, with -1 as its pointer id. Once
        // the mouse is up, the same touch takes over with its own id and position.
        _reader.Update(_pointer, Mouse(down: true, 10, 10) with { TouchCount = 1, TouchPosition = new Vector2(300, 400), TouchId = 3 }, Width, Height);
        Assert.Equal((true, -1, new Vector2(10, 950)), (_pointer.IsPressed, _pointer.PointerId, _pointer.Position));

        _reader.Update(_pointer, Mouse(down: false, 10, 10) with { TouchCount = 1, TouchPosition = new Vector2(300, 400), TouchId = 3 }, Width, Height);
        Assert.Equal((true, 3, new Vector2(300, 560)), (_pointer.IsPressed, _pointer.PointerId, _pointer.Position));
    }

    /// <summary>
    /// Either cause is enough alone: the first case only loses the focus, the second is only
    /// minimized. The sample still says the button is down, so the release has to come from the
    /// reader.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Losing_the_window_releases_a_held_press(bool focused, bool minimized)
    {
        _reader.Update(_pointer, Mouse(down: true, 50, 50), Width, Height);
        Assert.True(_pointer.IsPressed);

        _reader.Update(_pointer, Mouse(down: true, 50, 50) with { Focused = focused, Minimized = minimized }, Width, Height);

        Assert.False(_pointer.IsPressed);
        Assert.False(_pointer.IsPresent);
    }

    [Fact]
    public void A_button_still_held_when_focus_returns_counts_only_after_it_was_let_go()
    {
        _reader.Update(_pointer, Mouse(down: true, 50, 50), Width, Height);
        _reader.Update(_pointer, Mouse(down: true, 50, 50) with { Focused = false }, Width, Height);

        // The button never went up in between, so this is the old press and must not act as a new
        // one. Only the sample with the button up, below, makes the next press count.
        _reader.Update(_pointer, Mouse(down: true, 60, 60), Width, Height);
        Assert.False(_pointer.IsPressed);

        _reader.Update(_pointer, Mouse(down: false, 60, 60), Width, Height);
        _reader.Update(_pointer, Mouse(down: true, 60, 60), Width, Height);
        Assert.True(_pointer.IsPressed);
    }

    [Fact]
    public void The_pointer_is_present_while_over_the_window_or_held_outside_it()
    {
        _reader.Update(_pointer, Mouse(down: false, 50, 50) with { MouseOnWindow = false }, Width, Height);
        Assert.False(_pointer.IsPresent);

        _reader.Update(_pointer, Mouse(down: false, 50, 50), Width, Height);
        Assert.True(_pointer.IsPresent);

        // The same place outside the window as far as presence goes, but now the held button keeps
        // the pointer present.
        _reader.Update(_pointer, Mouse(down: true, -20, 50) with { MouseOnWindow = false }, Width, Height);
        Assert.True(_pointer.IsPresent);
    }

    // Each frame: the button's sampled state (u up, d down), then one p per press event and one r per release
    // event the window system counted since the sample before. Expected: 1 where a quick click is passed on.
    [Theory]
    [InlineData("u upr u", "010")]
    [InlineData("u up ur u", "0010")] // the release came a frame after the press
    [InlineData("u dp ur", "000")] // the state saw the press: an ordinary press and release
    [InlineData("u up d ur", "0000")] // the state caught up with the press in between
    [InlineData("u ur u", "000")] // a release without its press (pressed before input came back)
    [InlineData("u uprpr u", "010")]
    public void A_press_and_release_the_state_missed_become_one_quick_click(string frames, string expected)
    {
        var seen = new System.Text.StringBuilder();
        foreach (var frame in frames.Split(' '))
        {
            // The first letter gives the state and the rest the events, so "uprpr" is a button
            // sampled as up with two presses and two releases. Even that yields a single click, as
            // the flag is either set or not.
            var sample = Mouse(down: frame[0] == 'd', 50, 50) with
            {
                RawPresses = frame.Count(c => c == 'p'),
                RawReleases = frame.Count(c => c == 'r'),
            };
            _reader.Update(_pointer, sample, Width, Height);
            // Read after each Update, because the flag lasts one frame: in "u upr u" it is set in
            // the second and gone in the third.
            seen.Append(_pointer.PressedAndReleased ? '1' : '0');
        }

        Assert.Equal(expected, seen.ToString());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_quick_click_without_the_focus_or_off_the_window(bool focused, bool onWindow)
    {
        // The press and release counts alone would make a quick click, so the missing focus or the
        // position off the window must be what suppresses it.
        _reader.Update(_pointer, Mouse(down: false, 50, 50) with { Focused = focused, MouseOnWindow = onWindow, RawPresses = 1, RawReleases = 1 }, Width, Height);

        Assert.False(_pointer.PressedAndReleased);
    }

    /// <summary>
    /// The neutral sample: focused, mouse over the window, no touch, and the raw event counts left
    /// at their defaults. Tests change only what they are about, using with.
    /// </summary>
    private static PointerSample Mouse(bool down, float x, float y) =>
        new(down, new Vector2(x, y), MouseOnWindow: true, TouchCount: 0, TouchPosition: default, TouchId: -1, Focused: true, Minimized: false);
}
