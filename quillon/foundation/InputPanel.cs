using Platform;
using Platform.UI;

namespace Quillon;

/// <summary>
/// A screen-wide panel that turns pointer notifications into events. Positions and deltas are
/// scaled to a screen 1536 units wide (the factor is read anew at every notification, so a change
/// of screen size applies at once); the full-info events pass the event system's record as it is.
/// Within one notification the position event is raised first, then the empty event, then the
/// full-info event. Nothing is kept between notifications.
/// </summary>
/// <remarks>The panel's object also carries the full-screen <see cref="Image"/> that takes the pointer.</remarks>
public class InputPanel : MonoSingleton<InputPanel>, IDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    [CustomHeader("Full Info Events", true)]
    public PointerEventDataEvent OnDragFullInfo = new();
    public PointerEventDataEvent OnPointerDownFullInfo = new();
    public PointerEventDataEvent OnPointerUpFullInfo = new();
    public PointerEventDataEvent OnPointerExitFullInfo = new();
    [CustomHeader("Delta Event", true)]
    public PositionEvent OnDragDelta = new();
    [CustomHeader("Position Events", true)]
    public PositionEvent OnDragPosition = new();
    public PositionEvent OnPointDownPosition = new();
    public PositionEvent OnPointerUpPosition = new();
    public PositionEvent OnPointerExitPosition = new();
    [CustomHeader("Pointer Events", true)]
    public EmptyEvent OnPointerDownEvent = new();
    public EmptyEvent OnPointerUpEvent = new();
    public EmptyEvent OnPointerExitEvent = new();

    private Image? inputImage;

    /// <summary>Lets the panel take the pointer again.</summary>
    public void Enable()
    {
        if (inputImage is not null)
        {
            inputImage.Enabled = true;
        }
    }

    /// <summary>Stops the panel taking the pointer: while disabled it raises nothing.</summary>
    public void Disable()
    {
        if (inputImage is not null)
        {
            inputImage.Enabled = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        var s = ScaleFactor();
        OnDragDelta.Invoke(eventData.Delta * s);
        OnDragPosition.Invoke(eventData.Position * s);
        OnDragFullInfo.Invoke(eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var s = ScaleFactor();
        OnPointDownPosition.Invoke(eventData.Position * s);
        OnPointerDownEvent.Invoke();
        OnPointerDownFullInfo.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var s = ScaleFactor();
        OnPointerUpPosition.Invoke(eventData.Position * s);
        OnPointerUpEvent.Invoke();
        OnPointerUpFullInfo.Invoke(eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        var s = ScaleFactor();
        OnPointerExitPosition.Invoke(eventData.Position * s);
        OnPointerExitEvent.Invoke();
        OnPointerExitFullInfo.Invoke(eventData);
    }

    protected override void OnCreated() => inputImage = GetComponent<Image>();

    private static float ScaleFactor()
    {
        int screenWidth = Engine.Current.Screen.Width;
        return 1536.0f / (float)screenWidth;
    }
}
