using Platform.UI;

namespace Quillon;

/// <summary>An event that carries the pointer's whole record, as the event system handed it over.</summary>
public class PointerEventDataEvent : PlatformEvent<PointerEventData>
{
}
