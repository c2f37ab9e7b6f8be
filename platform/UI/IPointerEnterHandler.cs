namespace Platform.UI;

/// <summary>Told when the pointer comes over the element or one of the elements below it in the hierarchy.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
