using System.Globalization;
using Platform;
using Platform.Scene;
using Platform.UI;

/// <summary>
/// An on-screen debug menu for testers, driven by the buttons and the slider of a debug panel in the
/// scene: it opens and closes the panel, shows or hides a list of gizmo objects, changes the time
/// scale and wipes the persistent store. Every action is reported in the last-action label when there
/// is one. No game code calls it.
/// </summary>
public class DebugManager : Behaviour
{
    // Set from scene data.
#pragma warning disable CS0649
    [Serialized]
    private SceneObject? debugPanel;

    [Serialized]
    private TextLabel? lastActionText;

    public TextLabel? gizmosText;

    public DebugState gizmosVisibility = DebugState.Off;

    /// <summary>Raised with the new state when the gizmo state is toggled.</summary>
    public PlatformEvent<DebugState> onGizmosVisibilityChange = new();

    /// <summary>The objects the gizmo state shows or hides; empty and destroyed entries are skipped.</summary>
    public List<SceneObject?> gizmoObjects = new();

    /// <summary>Raised after the persistent store has been wiped.</summary>
    public PlatformEvent onDataReset = new();

    [Serialized]
    private TextLabel? timeScaleText;

    [Serialized]
    private Slider? timeScaleSlider;

    [Serialized]
    private TextLabel? levelNameText;
#pragma warning restore CS0649

    // Bound once, so adding and removing it as the slider's listener finds the same delegate.
    private Action<float>? timeScaleListener;

    /// <summary>Shows the panel, applies the gizmo state and lets the slider change the time scale.</summary>
    public void OpenDebugMenu()
    {
        debugPanel?.SetActive(true);
        ChangeGizmoVisibility(gizmosVisibility == DebugState.On);
        ChangeTimeScaleInteractivity(true);
        UpdateLastActionText("Debug Panel Opened");
    }

    /// <summary>Hides the panel and stops the slider; the gizmo objects keep their state.</summary>
    public void CloseDebugMenu()
    {
        debugPanel?.SetActive(false);
        ChangeTimeScaleInteractivity(false);
        UpdateLastActionText("Debug Panel Closed");
    }

    /// <summary>Flips the gizmo state, shows it, raises <see cref="onGizmosVisibilityChange"/> and applies it.</summary>
    public void ToggleGizmosVisibility()
    {
        gizmosVisibility = gizmosVisibility == DebugState.On ? DebugState.Off : DebugState.On;
        var name = gizmosVisibility == DebugState.On ? "On" : "Off";
        if (gizmosText.Exists())
        {
            gizmosText.text = "Gizmos\n" + name.ToUpperInvariant();
        }

        onGizmosVisibilityChange?.Invoke(gizmosVisibility);
        ChangeGizmoVisibility(gizmosVisibility == DebugState.On);
        UpdateLastActionText("Toggle Gizmos Visibility to <b>" + name + "</b>");
    }

    /// <summary>Sets the active flag of every existing gizmo object, in list order.</summary>
    public void ChangeGizmoVisibility(bool visibility)
    {
        foreach (var gizmo in gizmoObjects)
        {
            if (gizmo.Exists())
            {
                gizmo.SetActive(visibility);
            }
        }
    }

    /// <summary>Deletes every key of the persistent store (the stored level among them), then raises <see cref="onDataReset"/>.</summary>
    public void ResetSavedData()
    {
        EngineNow.Store.DeleteAll();
        onDataReset?.Invoke();
        UpdateLastActionText("Reset saved data");
    }

    /// <summary>Sets the time scale to <paramref name="value"/>, or 0 for a negative value, and shows it.</summary>
    public void OnTimeScaleValueChanged(float value)
    {
        var scale = MathF.Max(value, 0f);
        EngineNow.Clock.TimeScale = scale;
        var shown = OneDecimal(scale);
        if (timeScaleText.Exists())
        {
            timeScaleText.text = "Current Time Scale : " + shown;
        }

        UpdateLastActionText("Time Scale set to : " + shown);
    }

    /// <summary>Enables or disables the slider and its time-scale listener; nothing without a slider.</summary>
    public void ChangeTimeScaleInteractivity(bool interactable)
    {
        if (!timeScaleSlider.Exists())
        {
            return;
        }

        timeScaleSlider.interactable = interactable;
        timeScaleListener ??= OnTimeScaleValueChanged;
        if (interactable)
        {
            timeScaleSlider.onValueChanged.AddListener(timeScaleListener);
        }
        else
        {
            timeScaleSlider.onValueChanged.RemoveListener(timeScaleListener);
        }
    }

    /// <summary>Sets the time scale and the slider back to 1.</summary>
    public void ResetTimeScale()
    {
        EngineNow.Clock.TimeScale = 1f;
        if (timeScaleSlider.Exists())
        {
            timeScaleSlider.value = 1f;
        }

        if (timeScaleText.Exists())
        {
            timeScaleText.text = "Current Time Scale : 1.0";
        }

        UpdateLastActionText("Time Scale reset to : 1.0");
    }

    /// <summary>Shows <paramref name="levelName"/> as it is in the level-name label.</summary>
    public void SetCurrentLevelName(string levelName)
    {
        if (levelNameText.Exists())
        {
            levelNameText.text = levelName;
        }
    }

    /// <summary>One decimal place with halves away from zero (1.25 gives 1.3), point as separator.</summary>
    internal static string OneDecimal(float value) =>
        MathF.Round(value, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture);

    private Engine EngineNow => Engine ?? Engine.Current;

    private void UpdateLastActionText(string lastAction)
    {
        if (lastActionText.Exists())
        {
            lastActionText.text = "Last Action\n" + lastAction;
        }
    }
}
