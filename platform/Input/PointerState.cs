using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The primary pointer (mouse or first touch) as the host last saw it: position in screen pixels
/// (origin bottom-left, y up) and whether it is pressed. The event system reads it once per frame.
/// </summary>
public sealed class PointerState
{
    /// <summary>Current position in pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>True while the button is held or the finger is down.</summary>
    public bool IsPressed { get; set; }

    /// <summary>Identity of the pointer: -1 for the left mouse button, touch identities from 0.</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>False when no pointer is over the surface (mouse outside the window, no finger down).</summary>
    public bool IsPresent { get; set; } = true;

    /// <summary>
    /// True when a press and its release both fell since the last frame (a quick click), so
    /// <see cref="IsPressed"/> never showed it: the frame delivers a press, then a release, at
    /// <see cref="Position"/>. The engine clears it at the end of the frame.
    /// </summary>
    public bool PressedAndReleased { get; set; }
}
