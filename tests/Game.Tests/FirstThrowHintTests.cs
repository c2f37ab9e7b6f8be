using System.Numerics;
using Platform.UI;

namespace Game.Tests;

/// <summary>The hint a first-time player sees on the first level: when it shows, what it shows, and when it never shows again.</summary>
public sealed class FirstThrowHintTests
{
    [Fact]
    public void On_the_first_level_the_hand_presses_on_the_character_and_flicks_up_until_the_first_grab()
    {
        using var f = new GameFixture();
        var hint = Hint(f);
        var group = f.WaitForGroup();
        Assert.True(hint.IsShowing);

        // Over one loop the hand is seen, pressed at some moment, and carried upward while pressed.
        var pressedAt = new List<Vector2>();
        var seen = false;
        for (var i = 0; i < (int)(FirstThrowHint.Cycle * 60f) + 1; i++)
        {
            f.Frame();
            seen |= hint.handImage.color.A > 0.5f;
            if (hint.handImage.spriteName == "hand-pressed")
            {
                pressedAt.Add(hint.hand.anchoredPosition);
            }
        }

        Assert.True(seen, "The hand never became visible.");
        Assert.NotEmpty(pressedAt);
        Assert.True(pressedAt[^1].Y - pressedAt[0].Y > FirstThrowHint.FlickHeight * 0.8f, "The pressed hand does not flick upward.");

        // Where it presses, a real press grabs the character.
        var press = pressedAt[0] * hint.hand.ScaleFactor;
        f.PressAt(press);
        Assert.Equal("Catch", group.state);
        f.Frame();
        Assert.False(hint.IsShowing);

        // A grab alone is not a throw: the next start shows the hint again.
        Assert.Equal(0, f.Engine.Store.GetInt(GameKeys.HintSeen));
    }

    [Fact]
    public void It_steps_aside_while_the_tuning_panel_is_open()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var hint = Hint(f);
        Assert.True(hint.IsShowing);

        f.Ui.HomeButton();
        f.Frame();
        Assert.False(hint.IsShowing);

        f.Ui.HomeButton();
        f.Frame();
        Assert.True(hint.IsShowing);
    }

    [Fact]
    public void After_the_first_throw_it_never_shows_again()
    {
        using var f = new GameFixture();
        var group = f.WaitForGroup();
        f.Grab(1);
        Array.Fill(group.positions, new Vector2(20f, 80f));
        f.Release();
        f.Frames(3);
        Assert.Equal("Throw", group.state);
        Assert.Equal(1, f.Engine.Store.GetInt(GameKeys.HintSeen));

        f.Engine.LoadScene(0);
        f.Frame();
        f.WaitForGroup();
        Assert.False(Hint(f).IsShowing);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void It_shows_only_on_the_first_level(int storedLevel, bool bot)
    {
        // A later level never shows it; neither does the first level when the bot plays it.
        using var f = new GameFixture(storedLevel: storedLevel, load: false);
        if (bot)
        {
            _ = new PlayBot(f.Engine, PlayBot.Goal.Win);
        }

        f.Engine.LoadSceneNow(0);
        f.WaitForGroup();
        f.Frames(30);
        Assert.False(Hint(f).IsShowing);
        Assert.Equal(0f, Hint(f).handImage.color.A);
    }

    private static FirstThrowHint Hint(GameFixture f) => f.Engine.FindFirst<FirstThrowHint>()!;
}
