using Platform.UI;

namespace Platform.Gui;

/// <summary>Distances in GUI pixels from the four edges of a rectangle (margins, padding, borders).</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>left + right.</summary>
    public readonly int Horizontal => left + right;

    /// <summary>top + bottom.</summary>
    public readonly int Vertical => top + bottom;

    /// <summary><paramref name="rect"/> (GUI coordinates, y down) grown by these distances on each side.</summary>
    public readonly Rect Add(Rect rect) => new(rect.X - left, rect.Y - top, rect.Width + Horizontal, rect.Height + Vertical);

    /// <summary><paramref name="rect"/> (GUI coordinates, y down) shrunk by these distances on each side.</summary>
    public readonly Rect Remove(Rect rect) => new(rect.X + left, rect.Y + top, rect.Width - Horizontal, rect.Height - Vertical);

    public readonly bool Equals(RectOffset other) => left == other.left && right == other.right && top == other.top && bottom == other.bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);

    public override readonly string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
