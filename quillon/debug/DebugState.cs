/// <summary>Whether the debug menu's gizmo objects are shown; the member names appear in the menu's labels.</summary>
public enum DebugState
{
    On = 0,
    Off = 1,
}
