namespace Platform.UI;

/// <summary>Told when a press that began on the element ends over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
