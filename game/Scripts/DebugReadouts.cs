using Platform;
using Platform.Scene;
using Quillon;

/// <summary>
/// Debug-only wiring: writes the level's name into the debug menu and the frame-rate readout,
/// registers read-only rows of the value inspector (level, groups placed, stars, time scale) and puts
/// the gizmo markers on the level's aim and spawn points. The gameplay classes never call it.
/// </summary>
public class DebugReadouts : Behaviour
{
    public DebugManager? debugManager;
    public FPSCounter? fpsCounter;
    public Transform? aimMarker;
    public Transform? spawnMarker;

    protected override void OnFirstFrame()
    {
        var levels = LevelManager.Instance;
        var name = levels.currentLevel.Exists() ? levels.currentLevel.Name : string.Empty;
        debugManager?.SetCurrentLevelName(name);
        fpsCounter?.UpdateLevelText(name);

        var level = GameManager.Instance.level;
        if (level.Exists())
        {
            Place(aimMarker, level.aimPos);
            Place(spawnMarker, level.spawnPos);
        }

        var inspector = GUIDebugger.Instance;
        inspector.AddInt("Level", static () => LevelManager.Instance.levelCount + 1, out _);
        inspector.AddString("Groups placed", static () => GroupsPlaced(UIManager.Instance), out _);
        inspector.AddInt("Stars left", static () => UIManager.Instance.health, out _);
        inspector.AddFloat("Time scale", static () => Engine.Current.Clock.TimeScale, out _);
    }

    /// <summary>Groups placed out of the level's total, as the counter shows them.</summary>
    internal static string GroupsPlaced(UIManager ui) => ui.currentPlayerNumber + "/" + ui.maxPlayerNumber;

    private static void Place(Transform? marker, Transform? at)
    {
        if (marker.Exists() && at.Exists())
        {
            marker.Position = at.Position;
        }
    }
}
