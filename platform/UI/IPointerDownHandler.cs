namespace Platform.UI;

/// <summary>Told when a press begins over the element or an element below it that has no press handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
