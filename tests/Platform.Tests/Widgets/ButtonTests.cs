/*
 * Drives a button with a simulated pointer and checks its clicks and the tint it draws. MakeButton
 * places the button and hooks its click event to a counter; each test then presses, moves and
 * releases through UiScene, which runs a frame for every step so the button can react. Changes
 * made directly on the button, such as its interactable flag, show in the tint after the next
 * frame. The test framework builds a new instance for each test case, so scene and counter start
 * fresh.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class ButtonTests : IDisposable
{
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Disabled = new(1f, 1f, 1f, 0.25f);

    private readonly UiScene _ui = new(1080, 1920);
    private int _clicks;

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(true, 150f, 1)]
    [InlineData(true, 400f, 0)]
    [InlineData(false, 150f, 0)]
    public void A_click_is_a_press_and_release_over_an_interactable_button(bool interactable, float releaseX, int expected)
    {
        var button = MakeButton();
        button.interactable = interactable;

        _ui.Press(150f, 150f);
        // The button ends at x 300, so a release at 400 is off it and must not count.
        _ui.MoveTo(releaseX, 150f);
        _ui.Release();
        // Extra frames would expose a click that arrives late or is raised twice.
        _ui.Fixture.Frames(2);

        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void The_image_shows_the_pressed_tint_only_while_held_over_the_button()
    {
        var button = MakeButton();
        var image = button.GetComponent<Image>()!;
        image.color = new Color(0.2f, 0.4f, 1f);

        // The pointer already hovers here, so the resting colour is that of a hovered button,
        // which draws the image's own colour unchanged.
        _ui.MoveTo(150f, 150f);
        var resting = image.DrawColor;
        _ui.Press(150f, 150f);
        var held = image.DrawColor;
        _ui.MoveTo(400f, 150f);
        var slidOff = image.DrawColor;
        _ui.MoveTo(160f, 150f);
        var back = image.DrawColor;
        _ui.Release();

        Assert.Equal(new Color(0.2f, 0.4f, 1f), resting);
        // The tint multiplies the image's colour channel by channel: 0.2, 0.4 and 1 times 0.5. The
        // color field itself is left alone, as checked below.
        Assert.Equal(new Color(0.1f, 0.2f, 0.5f), held);
        Assert.Equal(resting, slidOff);
        Assert.Equal(held, back);
        Assert.Equal(resting, image.DrawColor);
        Assert.Equal(new Color(0.2f, 0.4f, 1f), image.color);
        // Sliding off and back while held still ends in a single click, since the release is over
        // the button.
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_shows_the_disabled_tint_on_its_target()
    {
        var button = MakeButton();
        var other = _ui.Element("icon", 0f, 0f, 20f, 20f, button.SceneObject).GetComponent<Image>()!;
        // The tint goes to the target graphic only, so the button's own image stays white.
        button.targetGraphic = other;
        button.interactable = false;
        _ui.Fixture.Frame();

        Assert.Equal(Disabled, other.DrawColor);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.DrawColor);

        button.interactable = true;
        _ui.Fixture.Frame();
        Assert.Equal(Color.White, other.DrawColor);
    }

    [Fact]
    public void A_label_drawn_over_the_button_lets_the_press_through()
    {
        MakeButton();
        // Built by hand because the Element helper would add an Image, which takes the pointer. A
        // TextLabel is not a raycast target by default, so the press falls through to the button
        // in the same place.
        var caption = new SceneObject("caption");
        var rect = caption.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new(100f, 100f);
        rect.sizeDelta = new(200f, 100f);
        caption.AddComponent<TextLabel>().text = "Play";

        _ui.Press(150f, 150f);
        _ui.Release();

        Assert.Equal(1, _clicks);
    }

    /// <summary>A button covering x 100..300, y 100..200.</summary>
    private Button MakeButton()
    {
        var obj = _ui.Element("button", 100f, 100f, 200f, 100f);
        var button = obj.AddComponent<Button>();
        button.pressedColor = Pressed;
        button.disabledColor = Disabled;
        // Clicks are counted through the public event, the way a game would listen for them.
        button.onClick.AddListener(() => _clicks++);
        return button;
    }
}
