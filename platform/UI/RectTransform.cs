using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The rectangle of a user-interface element, placed relative to its parent's rectangle. The parent
/// rectangle is the parent object's <see cref="RectTransform"/>; an element whose parent has none is a
/// root of the interface and is placed in the canvas area: the whole screen in canvas units. A
/// root that carries a <see cref="Canvas"/> always covers that whole area.
/// </summary>
/// <remarks>
/// The anchors pick two points of the parent rectangle (0 = its lower-left, 1 = its upper-right);
/// the element's size is the distance between them plus <see cref="sizeDelta"/>, and its
/// <see cref="pivot"/> sits at the anchors' pivot-weighted point moved by <see cref="anchoredPosition"/>.
/// Everything is computed in canvas units and multiplied by the canvas scale factor for the screen.
/// The object's <see cref="Transform"/> plays no part.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element, as a fraction of its own size, that <see cref="anchoredPosition"/> places.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the distance between the anchors, in canvas units.</summary>
    public Vector2 sizeDelta;

    // The parent's rectangle as last found; the pointer asks for it every frame.
    private RectTransform? _parentRect;

    /// <summary>The parent object's rectangle, or null for a root of the interface.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponentCached(ref _parentRect);

    /// <summary>Screen pixels per canvas unit for this element (its outermost canvas's factor, 1 outside any canvas).</summary>
    public float ScaleFactor => Canvas.ScaleFor(SceneObject);

    /// <summary>The element's rectangle in canvas units, origin at the screen's bottom-left corner.</summary>
    public Rect CanvasRect => Compute(CanvasArea(ScaleFactor));

    /// <summary>The element's rectangle in screen pixels (origin bottom-left, y up), recomputed from the current layout at every read.</summary>
    public Rect ScreenRect
    {
        get
        {
            var scale = ScaleFactor;
            return Compute(CanvasArea(scale)).Scaled(scale);
        }
    }

    /// <summary>Where a screen point lies in the element's rectangle: (0, 0) at its lower-left, (1, 1) at its upper-right; not clamped.</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPosition)
    {
        var rect = ScreenRect;
        return new Vector2(
            rect.Width != 0f ? (screenPosition.X - rect.X) / rect.Width : 0f,
            rect.Height != 0f ? (screenPosition.Y - rect.Y) / rect.Height : 0f);
    }

    /// <summary>Places this element in <paramref name="parent"/>, a rectangle in the same units.</summary>
    public Rect PlaceIn(Rect parent)
    {
        var anchorLow = parent.Min + (parent.Size * anchorMin);
        var anchorHigh = parent.Min + (parent.Size * anchorMax);
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition;
        var min = pivotPoint - (size * pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Rect Compute(Rect area)
    {
        var parent = ParentRect;
        if (parent is not null)
        {
            return PlaceIn(parent.Compute(area));
        }

        return SceneObject.GetComponent<Canvas>() is not null ? area : PlaceIn(area);
    }

    private Rect CanvasArea(float scale)
    {
        var screen = (Engine ?? Engine.Current).Screen;
        return new Rect(0f, 0f, screen.Width / scale, screen.Height / scale);
    }
}
