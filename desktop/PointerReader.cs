using System.Numerics;
using Platform.Input;

namespace Platform.Desktop;

/// <summary>
/// Turns the window's pointer reports into the engine's primary pointer: the left mouse button, else the first
/// touch point; positions in screen pixels with the origin bottom-left and y up.
/// </summary>
/// <remarks>
/// A press is released when the window loses focus or is minimised, and a button still held when input comes
/// back does not count until it has been let go once, so a drag can never stay stuck after the release was
/// missed. Positions are clamped to the window, as a held mouse leaves it: a drag beyond the edge stops at the edge.
/// A press and release of the mouse that both came between two samples, so the button's state never showed them,
/// are passed on as a quick click (<see cref="PointerState.PressedAndReleased"/>) where the window system counts
/// button events one by one.
/// </remarks>
public sealed class PointerReader
{
    private bool _mustLiftFirst;
    private bool _mouseWasDown;
    private bool _rawPressPending;

    /// <summary>Writes <paramref name="sample"/> into <paramref name="pointer"/> for a surface of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels.</summary>
    public void Update(PointerState pointer, in PointerSample sample, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var canPress = sample.Focused && !sample.Minimized;

        bool down;
        Vector2 raw;
        int id;
        if (sample.MouseDown)
        {
            (down, raw, id) = (true, sample.MousePosition, -1);
        }
        else if (sample.TouchCount > 0)
        {
            (down, raw, id) = (true, sample.TouchPosition, sample.TouchId);
        }
        else
        {
            (down, raw, id) = (false, sample.MousePosition, -1);
        }

        if (!canPress)
        {
            _mustLiftFirst |= down;
            down = false;
        }
        else if (_mustLiftFirst)
        {
            // Still held since input came back: keep waiting for the lift, which itself presses nothing.
            _mustLiftFirst = down;
            down = false;
        }

        // A report that is not a position at all leaves the pointer where it was.
        if (canPress && float.IsFinite(raw.X) && float.IsFinite(raw.Y))
        {
            var inside = Vector2.Clamp(raw, Vector2.Zero, new Vector2(Math.Max(screenWidth, 0), Math.Max(screenHeight, 0)));
            pointer.Position = new Vector2(inside.X, screenHeight - inside.Y);
        }

        // The release keeps the identity of the press it ends.
        if (down)
        {
            pointer.PointerId = id;
        }

        pointer.IsPressed = down;
        pointer.IsPresent = down || (canPress && sample.MouseOnWindow);
        pointer.PressedAndReleased = IsQuickClick(sample, canPress && !down && sample.MouseOnWindow);
    }

    /// <summary>
    /// True when the events show a press and its release that the button's state missed. A press whose release
    /// has not come yet waits for it, as long as the state never showed the button down in between.
    /// </summary>
    private bool IsQuickClick(in PointerSample sample, bool canClick)
    {
        var stateSawIt = sample.MouseDown || _mouseWasDown;
        _mouseWasDown = sample.MouseDown;
        if (stateSawIt || !canClick || _mustLiftFirst)
        {
            _rawPressPending = false;
            return false;
        }

        _rawPressPending |= sample.RawPresses > 0;
        if (_rawPressPending && sample.RawReleases > 0)
        {
            _rawPressPending = false;
            return true;
        }

        return false;
    }
}
