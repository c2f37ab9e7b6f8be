namespace Platform.UI;

/// <summary>Told when a press that was dragging the element ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
