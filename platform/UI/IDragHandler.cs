namespace Platform.UI;

/// <summary>Told at every frame in which a press that began on the element moves; the data's delta is the movement in pixels.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
