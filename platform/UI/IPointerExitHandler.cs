namespace Platform.UI;

/// <summary>Told when the pointer stops being over the element and every element below it (also when it leaves the screen).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
