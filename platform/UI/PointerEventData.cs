using System.Numerics;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// What one pointer is doing, handed to every pointer notification. The event system keeps one
/// instance per pointer and updates it in place, so a handler that needs a value later copies it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Identity of the pointer: -1 for the left mouse button, touch identities from 0.</summary>
    public int PointerId { get; set; } = -1;

    /// <summary>The button the notification is about.</summary>
    public PointerButton Button { get; set; }

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement in pixels since the event system's previous pass (the previous frame).</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The object that received the press, null when no press is held or nothing took it.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that a held press drags, null when nothing takes the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The element the pointer is over, null when it is over none.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>True from the first movement of a press on a draggable object until its release.</summary>
    public bool IsDragging { get; set; }

    /// <summary>Presses in quick succession on the same object: 1 for a single press, 2 for a double press.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time in seconds of the latest press.</summary>
    public float ClickTime { get; set; }

    /// <summary>Set by a handler that consumed the notification; cleared before each notification.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the notification as consumed, for the handlers after this one to see.</summary>
    public void Use() => Used = true;

    internal void ClearUsed() => Used = false;
}
