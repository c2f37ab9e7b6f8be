using System.Numerics;

namespace Platform.Input;

/// <summary>
/// The primary pointer (mouse or first touch) as the host last saw it: position in screen pixels
/// (origin bottom-left, y up) and whether it is pressed. The event system reads it once per frame.
/// </summary>
public sealed class PointerState
{
    private Vector2 _position;

    /// <summary>Current position in pixels; both coordinates finite.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A coordinate is NaN or infinite.</exception>
    public Vector2 Position
    {
        get => _position;
        set => _position = float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A pointer position must be finite.");
    }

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
