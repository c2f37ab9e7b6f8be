using System.Numerics;

namespace Platform.Desktop;

/// <summary>
/// What the window reported about the pointer for one frame, in the window's own pixels (origin top-left, y
/// down): the left mouse button and cursor, the first touch point, and whether the window can take input.
/// <paramref name="RawPresses"/> and <paramref name="RawReleases"/> count the left-button events the window system
/// reported one by one since the last sample (none where it reports only states).
/// </summary>
public readonly record struct PointerSample(
    bool MouseDown,
    Vector2 MousePosition,
    bool MouseOnWindow,
    int TouchCount,
    Vector2 TouchPosition,
    int TouchId,
    bool Focused,
    bool Minimized,
    int RawPresses = 0,
    int RawReleases = 0);
