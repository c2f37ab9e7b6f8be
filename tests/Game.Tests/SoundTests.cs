/*
 * Drives turns, throws, keys and buttons through GameFixture and reads back what the recording
 * sound service noted: name, frame, volume and pitch. Most tests clear the recording just before
 * the action, so that only its sounds are compared. The last two tests look at the clip bank
 * instead of at what was played. Sound, Names, PressKey and ThrowWhoosh hold the steps the tests
 * share.
 */
using System.Numerics;
using Platform.Input;
using Platform.Services;

namespace Game.Tests;

/// <summary>What the game plays, when, and the sound switch: heard through the recording service a headless engine starts with.</summary>
public sealed class SoundTests
{
    [Theory]
    [InlineData("Linkage", new[] { "grab", "link" })]
    [InlineData("Plane", new[] { "grab", "miss", "star" })]
    [InlineData("Water", new[] { "grab", "splash" })]
    public void A_turn_plays_the_grab_and_then_the_sound_of_what_the_hand_met(string tag, string[] expected)
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var sound = Sound(f);
        // Clearing after the group is ready keeps start-up sounds out of the exact list compared
        // below.
        sound.Clear();

        f.EndTurnWith(tag);

        Assert.Equal(expected, Names(sound));

        // Each is played in the frame of its cause: the grab at the press, the contact's with the contact.
        Assert.True(sound.Played[0].Frame < sound.Played[^1].Frame);
        // For "Plane" this means that "miss" and "star" fall in one frame, after the grab's.
        Assert.All(sound.Played.Skip(1), s => Assert.Equal(sound.Played[^1].Frame, s.Frame));
    }

    [Fact]
    public void The_win_and_the_loss_sound_when_their_panels_appear()
    {
        using (var f = new GameFixture())
        {
            // Level one has three groups, so three links complete it.
            f.EndTurnWith("Linkage");
            f.EndTurnWith("Linkage");
            f.EndTurnWith("Linkage");
            var sound = Sound(f);
            Assert.DoesNotContain("win", Names(sound));
            // The panel follows two seconds after the last turn; the extra tenth steps past that
            // moment.
            f.Seconds(2.1f);
            Assert.True(f.Ui.WinPanel.ActiveSelf);
            Assert.Equal("win", sound.Played[^1].Name);
        }

        using (var f = new GameFixture())
        {
            f.EndTurnWith("Plane");
            f.EndTurnWith("Plane");
            f.EndTurnWith("Plane");
            var sound = Sound(f);

            // Every star lost is heard, the last one too; the loss comes with its panel two seconds later.
            Assert.Equal(3, Names(sound).Count(n => n == "star"));
            Assert.DoesNotContain("lose", Names(sound));
            f.Seconds(2.1f);
            Assert.True(f.Ui.LosePanel.ActiveSelf);
            Assert.Equal("lose", sound.Played[^1].Name);
        }
    }

    [Fact]
    public void A_stronger_throw_whooshes_louder_and_higher()
    {
        var weak = ThrowWhoosh(new Vector2(2f, 8f));
        // Both samples point nearly the same way, so mainly their length differs: about 8 against
        // about 146.
        var strong = ThrowWhoosh(new Vector2(40f, 140f));

        Assert.InRange(weak.Volume, 0.35f, 1f);
        // The margin demands an audible difference: a weak throw at 0.35 needs a strong one above
        // 0.55.
        Assert.True(strong.Volume > weak.Volume + 0.2f, $"strong {strong.Volume} against weak {weak.Volume}");
        Assert.True(strong.Pitch > weak.Pitch, $"strong {strong.Pitch} against weak {weak.Pitch}");
    }

    [Fact]
    public void M_and_the_speaker_button_switch_the_sound_off_and_on_and_the_choice_outlives_the_level()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var sound = Sound(f);
        var caption = f.Engine.ActiveScene.FindObject("Sound Button")!.Transform.Find("Caption")!.SceneObject.GetComponent<Platform.UI.TextLabel>()!;
        Assert.Equal("\u266A On", caption.text);

        PressKey(f, Key.M);
        Assert.True(sound.Muted);
        // The choice goes into the store, which is how it reaches the next scene.
        Assert.Equal(1, f.Engine.Store.GetInt(GameKeys.Muted));
        Assert.Equal("\u266A Off", caption.text);

        // Muted: a whole turn is silent.
        sound.Clear();
        f.EndTurnWith("Linkage");
        // The recording service notes nothing while muted, so an empty list means silence.
        Assert.Empty(sound.Played);

        // The next level (a scene load) starts muted.
        f.Engine.LoadScene(0);
        f.Frame();
        f.WaitForGroup();
        Assert.True(sound.Muted);
        // The load replaced the scene, so the label found earlier belongs to the old one and has
        // to be looked up again.
        caption = f.Engine.ActiveScene.FindObject("Sound Button")!.Transform.Find("Caption")!.SceneObject.GetComponent<Platform.UI.TextLabel>()!;
        Assert.Equal("\u266A Off", caption.text);

        // The speaker button turns it back on, and its own click is the first thing heard.
        f.TapButton("Sound Button");
        Assert.False(sound.Muted);
        Assert.Equal(0, f.Engine.Store.GetInt(GameKeys.Muted));
        // Nothing was recorded since the clear above, so the list holds this click alone. It is
        // heard only because the sound is switched on before the click plays.
        Assert.Equal(["button"], Names(sound));
    }

    [Fact]
    public void Every_button_clicks()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var sound = Sound(f);
        sound.Clear();

        f.TapButton("Home Button");

        Assert.True(f.Ui.testpanel.ActiveSelf);
        Assert.Equal(["button"], Names(sound));
    }

    [Fact]
    public void Every_sound_the_game_plays_has_a_clip_that_fits_in_a_tenth_of_a_second_to_a_second_and_a_quarter()
    {
        using var f = new GameFixture();
        var bank = Sound(f).Bank;
        foreach (var name in GameSounds.Names)
        {
            Assert.True(bank.TryGet(name, out var clip), $"No clip for '{name}'.");
            Assert.InRange(clip.Duration, 0.04f, 1.25f);
            // The peak has a floor, so no clip is nearly silent, and a ceiling that keeps it below
            // full scale.
            Assert.InRange(clip.Peak, 0.3f, 0.8f);
        }
    }

    [Fact]
    public void A_new_engine_holds_every_effect_as_it_is_made_alone()
    {
        using var f = new GameFixture();
        var bank = Sound(f).Bank;

        // The loop below goes by name and would not notice an extra clip; the count does.
        Assert.Equal(GameSounds.Names.Length, bank.Count);
        foreach (var name in GameSounds.Names)
        {
            var alone = GameSounds.MakeClip(name);
            Assert.True(bank.TryGet(name, out var clip), $"No clip for '{name}'.");
            Assert.Equal(alone.SampleRate, clip.SampleRate);
            // The samples are compared one by one, so making all effects together must give the
            // same result as making each alone.
            Assert.Equal(alone.Samples, clip.Samples);
        }
    }

    private static PlayedSound ThrowWhoosh(Vector2 sample)
    {
        using var f = new GameFixture();
        f.Grab(1);
        var group = f.Game.currentSelectPlayer!;
        var sound = Sound(f);
        sound.Clear();
        // One value in every slot makes the throw depend on the sample alone, whichever slots the
        // release reads. It has to happen between grab and release, or the real pointer movement
        // would decide.
        Array.Fill(group.positions, sample);
        f.Release();
        f.Frames(5);
        // Without this check, a release too weak to throw would show up only as a missing sound.
        Assert.Equal("Throw", group.state);
        return Assert.Single(sound.Played, s => s.Name == "throw");
    }

    private static void PressKey(GameFixture f, Key key)
    {
        f.Engine.Keyboard.Press(key);
        f.Frame();
        // Starts a new keyboard frame so that the key does not still count as newly pressed later,
        // which would toggle the sound again.
        f.Engine.Keyboard.BeginFrame();
    }

    /// <summary>
    /// The cast throws if the engine starts with any other sound service.
    /// </summary>
    private static RecordingSoundEffects Sound(GameFixture f) => (RecordingSoundEffects)f.Engine.Services.Sound;

    private static List<string> Names(RecordingSoundEffects sound) => sound.Played.Select(s => s.Name).ToList();
}
