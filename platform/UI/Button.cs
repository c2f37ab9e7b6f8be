using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A pressable element. A press that begins on it and ends over it raises <see cref="onClick"/> once;
/// while the press is held over it the target graphic shows <see cref="pressedColor"/>, and while it is
/// not <see cref="interactable"/> it shows <see cref="disabledColor"/> and ignores the pointer. The
/// colours tint the graphic (see <see cref="Graphic.Tint"/>) rather than replace its colour.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    /// <summary>Raised for each click while the button is interactable.</summary>
    public PlatformEvent onClick = new();

    /// <summary>Whether the button takes the pointer.</summary>
    public bool interactable = true;

    /// <summary>Tint at rest.</summary>
    public Color normalColor = Color.White;

    /// <summary>Tint while a press is held over the button.</summary>
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while the button is not interactable.</summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic the colours tint; when unset, the image on the button's own object.</summary>
    public Graphic? targetGraphic;

    private Graphic? _tinted;
    private bool _held;
    private bool _over;

    /// <summary>True while a press that began on the button is held and the pointer is over it.</summary>
    public bool IsPressed => _held && _over && interactable;

    /// <summary>Raises the click as if the pointer had clicked the button (nothing when not interactable or not live).</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        _held = true;
        _over = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _held = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void OnPointerExit(PointerEventData eventData)
    {
        _over = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _over = true;
        ApplyTint();
    }

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        _held = false;
        if (_tinted.Exists())
        {
            _tinted.Tint = Color.White;
        }

        _tinted = null;
    }

    // The interactable flag and the target are plain fields, so the look is refreshed every frame.
    protected internal override void OnFrame() => ApplyTint();

    private void ApplyTint()
    {
        var target = targetGraphic.Exists() ? targetGraphic : GetComponent<Image>();
        if (!ReferenceEquals(target, _tinted) && _tinted.Exists())
        {
            _tinted.Tint = Color.White;
        }

        _tinted = target;
        if (target is null)
        {
            return;
        }

        target.Tint = !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;
    }
}
