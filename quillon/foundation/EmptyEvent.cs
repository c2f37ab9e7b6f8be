using Platform.UI;

namespace Quillon;

/// <summary>An event without an argument.</summary>
public class EmptyEvent : PlatformEvent
{
}
