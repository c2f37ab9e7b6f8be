using System.Numerics;
using Platform.Collections;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A drawable user-interface element. While it is active and enabled it is known to the engine's
/// <see cref="EventSystem"/>, so the pointer can hit it without a walk of the scene.
/// </summary>
/// <remarks>
/// Elements below a canvas are drawn in hierarchy order, later over earlier; canvases are drawn by
/// sorting order, then scene order. The pointer goes to the element drawn last among those it hits.
/// A subclass that overrides <see cref="OnEnabled"/> or <see cref="OnDisabled"/> calls the base.
/// </remarks>
public abstract class Graphic : Behaviour, ILiveSetMember
{
    /// <summary>Tint the element is drawn with.</summary>
    public Color color = Color.White;

    /// <summary>Whether the element takes the pointer; false lets the pointer reach what lies below.</summary>
    public bool raycastTarget = true;

    private EventSystem? _registeredWith;
    private int _liveSetIndex = -1;
    // The element's rectangle once found: the pointer tests every element every frame.
    private RectTransform? _rect;

    /// <summary>
    /// A state colour that widgets multiply into <see cref="color"/> when the element is drawn (a
    /// button's pressed or disabled look), so the stored colour is never overwritten. White by
    /// default; not stored with scene data.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour the element is drawn with: <see cref="color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => color * Tint;

    int ILiveSetMember.LiveSetIndex
    {
        get => _liveSetIndex;
        set => _liveSetIndex = value;
    }

    /// <summary>The element's rectangle, or null when the object has none (then the element is never hit).</summary>
    public RectTransform? RectTransform => SceneObject.GetComponentCached(ref _rect);

    /// <summary>The nearest canvas at or above the element, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>
    /// True when the pointer at <paramref name="screenPosition"/> would hit this element if nothing
    /// were drawn over it: active and enabled, a raycast target, under no disabled canvas, with a
    /// rectangle that contains the point.
    /// </summary>
    public bool Raycast(Vector2 screenPosition)
    {
        if (!raycastTarget || !IsActiveAndEnabled)
        {
            return false;
        }

        var rect = RectTransform;
        if (rect is null)
        {
            return false;
        }

        var canvas = Canvas;
        if (canvas is not null && !canvas.IsActiveAndEnabled)
        {
            return false;
        }

        return rect.ScreenRect.Contains(screenPosition);
    }

    protected internal override void OnEnabled()
    {
        _registeredWith = Engine?.EventSystem;
        _registeredWith?.Register(this);
    }

    protected internal override void OnDisabled()
    {
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }
}
