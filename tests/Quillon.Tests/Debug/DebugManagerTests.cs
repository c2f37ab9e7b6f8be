/*
 * Checks DebugManager: opening and closing its panel, toggling gizmos, driving the time scale
 * through a slider, resetting saved data and showing a level name. The constructor builds the
 * panel, labels, slider and gizmos, and Menu wires them into a new manager. Tests then act through
 * the manager or the slider and read the results from labels, active flags, the engine's clock and
 * its store.
 */
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Debug;

public sealed class DebugManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the engine exists before the scene objects
    /// below are made.
    /// </summary>
    private readonly EngineFixture _f = new();
    private readonly SceneObject _panel = new("Debug Panel");
    private readonly TextLabel _lastAction;
    private readonly TextLabel _gizmosText;
    private readonly TextLabel _timeScaleText;
    private readonly Slider _slider;
    private readonly SceneObject[] _gizmos = [new("Gizmo A"), new("Gizmo B")];

    public DebugManagerTests()
    {
        // The panel and gizmos start inactive, so an assert that they are active proves the
        // manager switched them on.
        _panel.SetActive(false);
        _lastAction = new SceneObject("Last Action").AddComponent<TextLabel>();
        _gizmosText = new SceneObject("Gizmos").AddComponent<TextLabel>();
        _timeScaleText = new SceneObject("Time Scale").AddComponent<TextLabel>();
        _slider = new SceneObject("Slider").AddComponent<Slider>();
        // The range reaches below zero so that a test can send a negative value through the
        // slider; with a minimum of 0 the slider itself would hold it back.
        _slider.minValue = -1f;
        _slider.maxValue = 4f;
        _slider.value = 1f;
        foreach (var gizmo in _gizmos)
        {
            gizmo.SetActive(false);
        }
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Toggling_from_off_shows_the_gizmos_reports_the_state_and_skips_destroyed_entries()
    {
        var gone = new SceneObject("Destroyed Gizmo");
        var menu = Menu();
        menu.gizmoObjects.Add(null);
        menu.gizmoObjects.Add(gone);
        _f.Engine.Destroy(gone);
        // Runs a frame after Destroy so that the toggle meets an entry that is already destroyed,
        // next to the null one. Neither may stop the loop before the live gizmos are handled.
        _f.Frame();
        var raised = new List<DebugState>();
        menu.onGizmosVisibilityChange.AddListener(raised.Add);

        // Menu leaves the visibility at its default, which is off, so the first toggle goes to On
        // and the second back to Off. The event is raised once for each.
        menu.ToggleGizmosVisibility();

        Assert.Equal("Gizmos\nON", _gizmosText.text);
        Assert.Equal("Last Action\nToggle Gizmos Visibility to <b>On</b>", _lastAction.text);
        Assert.All(_gizmos, static g => Assert.True(g.ActiveSelf));
        Assert.Equal([DebugState.On], raised);

        menu.ToggleGizmosVisibility();

        Assert.Equal("Gizmos\nOFF", _gizmosText.text);
        Assert.Equal("Last Action\nToggle Gizmos Visibility to <b>Off</b>", _lastAction.text);
        Assert.All(_gizmos, static g => Assert.False(g.ActiveSelf));
        Assert.Equal([DebugState.On, DebugState.Off], raised);
    }

    [Fact]
    public void Opening_applies_the_gizmo_state_and_closing_leaves_the_gizmos_as_they_are()
    {
        var menu = Menu();
        // Setting the field alone is not what shows the gizmos; opening the panel applies it to
        // them.
        menu.gizmosVisibility = DebugState.On;

        menu.OpenDebugMenu();
        Assert.True(_panel.ActiveSelf);
        Assert.All(_gizmos, static g => Assert.True(g.ActiveSelf));
        Assert.Equal("Last Action\nDebug Panel Opened", _lastAction.text);

        menu.CloseDebugMenu();
        Assert.False(_panel.ActiveSelf);
        Assert.All(_gizmos, static g => Assert.True(g.ActiveSelf));
        Assert.Equal("Last Action\nDebug Panel Closed", _lastAction.text);
    }

    // One decimal, a half going away from zero, a point whatever the culture; negative values stop time.
    [Theory]
    [InlineData(-0.5f, 0f, "0.0")]
    [InlineData(0.25f, 0.25f, "0.3")]
    [InlineData(1.25f, 1.25f, "1.3")]
    [InlineData(3f, 3f, "3.0")]
    public void The_slider_sets_the_time_scale_while_the_panel_is_open(float value, float scale, string shown)
    {
        // German writes a decimal comma, so a label formatted with the current culture would read
        // "3,0" and fail.
        using var culture = new CultureScope("de-DE");
        var menu = Menu();
        menu.OpenDebugMenu();

        // Assigning the value raises the slider's change event, which the open menu listens to.
        // For -0.5 the clock gets 0 and the labels show the clamped "0.0", not the slider's own
        // value.
        _slider.value = value;

        Assert.Equal(scale, _f.Engine.Clock.TimeScale);
        Assert.Equal("Current Time Scale : " + shown, _timeScaleText.text);
        Assert.Equal("Last Action\nTime Scale set to : " + shown, _lastAction.text);
    }

    [Fact]
    public void The_slider_takes_no_input_and_changes_nothing_while_the_panel_is_closed()
    {
        var menu = Menu();
        menu.OpenDebugMenu();
        // Opened twice on purpose: a second listener added here would survive the single close and
        // show up in the listener count below.
        menu.OpenDebugMenu();
        Assert.True(_slider.interactable);
        menu.CloseDebugMenu();

        // Code can still move a slider that takes no input, so it is the removed listener that
        // keeps the time scale at 1.
        _slider.value = 2f;

        Assert.False(_slider.interactable);
        Assert.Equal(0, _slider.onValueChanged.ListenerCount);
        Assert.Equal(1f, _f.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Resetting_the_time_scale_puts_the_slider_and_both_labels_back_to_one()
    {
        var menu = Menu();
        menu.OpenDebugMenu();
        _slider.value = 2.5f;

        menu.ResetTimeScale();

        Assert.Equal(1f, _f.Engine.Clock.TimeScale);
        Assert.Equal(1f, _slider.value);
        Assert.Equal("Current Time Scale : 1.0", _timeScaleText.text);
        // A slider change writes "set to" in this label while the panel is open, so the "reset to"
        // message must be the one that stands at the end.
        Assert.Equal("Last Action\nTime Scale reset to : 1.0", _lastAction.text);
    }

    [Fact]
    public void Resetting_saved_data_wipes_every_key_and_then_raises_the_reset_event()
    {
        var store = _f.Engine.Store;
        store.SetInt("LEVEL", 4);
        store.SetString("name", "x");
        var menu = Menu();
        // Tells three outcomes apart: -1 if the event was never raised, 1 if it came while a key
        // was still there, 0 if it came after the wipe.
        var keysWhenRaised = -1;
        menu.onDataReset.AddListener(() => keysWhenRaised = store.HasKey("LEVEL") || store.HasKey("name") ? 1 : 0);

        menu.ResetSavedData();

        Assert.False(store.HasKey("LEVEL"));
        Assert.False(store.HasKey("name"));
        Assert.Equal(0, keysWhenRaised);
        Assert.Equal("Last Action\nReset saved data", _lastAction.text);
    }

    [Fact]
    public void Without_a_last_action_label_or_a_slider_every_operation_still_does_its_work()
    {
        // Built without Menu, so the last action label, the slider and the gizmos label stay
        // unset, and each operation has to cope with that.
        var menu = new SceneObject("Debug").AddComponent<DebugManager>().With("debugPanel", _panel).With("timeScaleText", _timeScaleText);
        menu.gizmoObjects.AddRange(_gizmos);

        menu.OpenDebugMenu();
        Assert.True(_panel.ActiveSelf);
        menu.ToggleGizmosVisibility();
        Assert.All(_gizmos, static g => Assert.True(g.ActiveSelf));
        // Called directly, as there is no slider to raise the change.
        menu.OnTimeScaleValueChanged(0.5f);
        Assert.Equal(0.5f, _f.Engine.Clock.TimeScale);
        menu.ResetTimeScale();
        Assert.Equal(1f, _f.Engine.Clock.TimeScale);
        menu.CloseDebugMenu();
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void The_level_name_is_shown_as_given()
    {
        var label = new SceneObject("Level Name").AddComponent<TextLabel>();
        var menu = Menu().With("levelNameText", label);

        menu.SetCurrentLevelName("Level <b>3</b>");

        // The tags must reach the label as they are, neither escaped nor removed.
        Assert.Equal("Level <b>3</b>", label.text);
    }

    /// <summary>
    /// Wires a new manager by field name through With, so renaming one of those fields throws
    /// ArgumentException when a test runs. AddRange copies the entries, which lets a test add more
    /// to the manager's list without touching _gizmos.
    /// </summary>
    private DebugManager Menu()
    {
        var menu = new SceneObject("Debug").AddComponent<DebugManager>()
            .With("debugPanel", _panel)
            .With("lastActionText", _lastAction)
            .With("timeScaleText", _timeScaleText)
            .With("timeScaleSlider", _slider);
        menu.gizmosText = _gizmosText;
        menu.gizmoObjects.AddRange(_gizmos);
        return menu;
    }
}
