namespace Platform.UI;

/// <summary>Told once, at the first movement of a press that began on the element, before the first drag notification.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
