/*
 * Drives the debug tools by tapping their buttons in the real game scene, then reads the outcome
 * from labels, object states, the engine clock and the store. Each test builds its own
 * GameFixture, and all but the frame-rate test wait for a group to be in play before tapping.
 * Scene objects are found by name, so renaming one in the scene breaks these tests. The Label and
 * Slider helpers search the active scene on each call, which keeps them valid after a reset has
 * replaced it.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Scene;
using Platform.UI;
using Quillon;

namespace Game.Tests;

/// <summary>The debug tools as a tester meets them in the game scene: the debug menu, the inspector, the frame-rate readout.</summary>
public sealed class DebugCanvasTests
{
    [Fact]
    public void The_debug_button_opens_the_menu_with_the_level_named_and_close_hides_it()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var panel = f.Engine.ActiveScene.FindObject("Debug Panel")!;
        // The panel has to be found while it is still inactive; starting hidden is what lets the
        // later check prove that the tap opened it.
        Assert.False(panel.ActiveSelf);

        f.TapButton("Debug Button");

        Assert.True(panel.ActiveSelf);
        Assert.Equal("Last Action\nDebug Panel Opened", Label(f, "Last Action").text);
        Assert.Equal("Level 1: The Bar", Label(f, "Level Name").text);
        Assert.True(Slider(f).interactable);

        f.TapButton("Close Button");
        Assert.False(panel.ActiveSelf);
        // Closing must switch off the slider's input as well as hide the panel.
        Assert.False(Slider(f).interactable);
    }

    [Fact]
    public void The_slider_changes_the_time_scale_and_reset_puts_it_back()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        f.TapButton("Debug Button");
        // The menu is opened first because the slider takes input only while it is open.
        // ScreenRect is in screen pixels, the unit Tap expects.
        var track = Slider(f).GetComponent<RectTransform>()!.ScreenRect;

        // Two thirds along a track from 0 to 3.
        f.Tap(new Vector2(track.X + (track.Width * 2f / 3f), track.Center.Y));

        // The tapped place maps to the value in proportion to the track's width: 2/3 of the range
        // 0 to 3 gives 2, checked within 0.05.
        Assert.Equal(2f, f.Engine.Clock.TimeScale, 0.05f);
        Assert.StartsWith("Current Time Scale : 2.0", Label(f, "Time Scale").text, StringComparison.Ordinal);

        f.TapButton("Reset Time Scale Button");
        // Reset has to bring the clock, the slider and the label back together; a slider left at 2
        // would disagree with the running speed.
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        Assert.Equal(1f, Slider(f).value);
        Assert.Equal("Current Time Scale : 1.0", Label(f, "Time Scale").text);
    }

    [Fact]
    public void Reset_saved_data_wipes_the_stored_level_and_the_game_starts_over_at_the_first()
    {
        using var f = new GameFixture(storedLevel: 3);
        f.WaitForGroup();
        // The stored number is the level count itself: 3 stored gives 3, while an empty store
        // gives 0 and plays "Level 1".
        Assert.Equal(3, f.Levels.levelCount);

        // A level chosen for this run (as --level does) is forgotten too.
        LevelSession.StartAt(f.Engine, 6);
        f.TapButton("Debug Button");
        // The old scene is kept so that the reload can be proved by reference, since the new scene
        // has the same content.
        var scene = f.Engine.ActiveScene;
        Assert.Equal("Last Action\nReset saved data", ResetAndReadLastAction(f));

        Assert.False(f.Engine.Store.HasKey(GameKeys.Level));
        f.Frame();
        Assert.NotSame(scene, f.Engine.ActiveScene);
        f.WaitForGroup();
        // A count of 0 shows that neither the stored 3 nor the level chosen through StartAt
        // survived the reset.
        Assert.Equal(0, f.Levels.levelCount);
        Assert.Equal("Level 1: The Bar", f.Levels.currentLevel!.Name);
        // Starting over must not write the key again; it stays absent while the first level is
        // merely being played.
        Assert.False(f.Engine.Store.HasKey(GameKeys.Level));
    }

    private static string ResetAndReadLastAction(GameFixture f)
    {
        // The label is read in the frame of the press, before the scene starts over.
        var label = Label(f, "Last Action");
        f.TapButton("Reset Saved Data Button");
        return label.text;
    }

    [Fact]
    public void The_gizmo_button_shows_markers_on_the_aim_and_spawn_points()
    {
        using var f = new GameFixture();
        f.WaitForGroup();
        var aim = f.Engine.ActiveScene.FindObject("Aim Marker")!;
        var spawn = f.Engine.ActiveScene.FindObject("Spawn Marker")!;
        Assert.False(aim.ActiveSelf);

        f.TapButton("Debug Button");
        f.TapButton("Gizmos Button");

        Assert.True(aim.ActiveSelf && spawn.ActiveSelf);
        // The comparison is exact, so a marker must take the very position of its point, with no
        // offset.
        Assert.Equal(f.Game.level.aimPos.Position, aim.Transform.Position);
        Assert.Equal(f.Game.level.spawnPos.Position, spawn.Transform.Position);
        Assert.Equal("Gizmos\nON", Label(f, "Gizmos Button").text);
    }

    [Fact]
    public void The_inspector_square_and_tune_are_pressed_apart_and_the_rows_show_the_level_state()
    {
        using var f = new GameFixture();
        var gui = GuiSystem.Of(f.Engine);
        f.WaitForGroup();
        var tuning = f.Ui.testpanel;
        var tune = f.Engine.ActiveScene.FindObject("Home Button")!.GetComponent<RectTransform>()!.ScreenRect;

        // The square's 63 pixels at the top-right, in screen pixels from the bottom-left.
        var square = new Rect(540f - GUIDebugger.Size, 960f - GUIDebugger.Size, GUIDebugger.Size, GUIDebugger.Size);
        // The two controls must not overlap: on the 540-pixel-wide screen the Home Button's right
        // edge has to end left of 540 minus GUIDebugger.Size, or one tap could reach both.
        Assert.True(tune.Max.X < square.X, $"Tune {tune} reaches the inspector's square {square}.");

        f.TapButton("Home Button");
        Assert.True(tuning.ActiveSelf);
        Assert.False(GUIDebugger.Instance.IsOpened);

        f.Tap(square.Center);
        f.Frame();
        Assert.True(GUIDebugger.Instance.IsOpened);
        // The Home Button toggles this panel, so its staying open shows that the tap on the square
        // did not reach the button as well.
        Assert.True(tuning.ActiveSelf);
        var texts = gui.Commands.Where(static c => c.Kind == GuiDrawKind.Label).Select(static c => c.Text);
        // Labels are drawn as name and value in turn, so the list reads in pairs: "Groups placed"
        // with "0/3", "Stars left" with "3".
        Assert.Equal(["Level", "1", "Groups placed", "0/3", "Stars left", "3", "Time scale", "1"], texts);
        Assert.DoesNotContain(f.Capture.Entries, static e => e.Message.Contains("GUIDebugSettings", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_rate_readout_names_the_level_and_shows_the_rate()
    {
        using var f = new GameFixture();
        // Frames are fed as exactly 1/60 second, so 120 of them make two simulated seconds and the
        // readout can be matched to the digit: 1000 / 60 = 16.7 ms.
        f.Frames(120);

        Assert.Equal("Level 1: The Bar", Label(f, "FPS Level Name").text);
        Assert.Equal("MS: 16.7\nFPS:  60", Label(f, "FPS Readout").text);
    }

    private static TextLabel Label(GameFixture f, string objectName) =>
        f.Engine.ActiveScene.FindObject(objectName)!.GetComponentInChildren<TextLabel>()!;

    private static Slider Slider(GameFixture f) => f.Engine.ActiveScene.FindObject("Time Scale Slider")!.GetComponent<Slider>()!;
}
