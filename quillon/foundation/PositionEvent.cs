using System.Numerics;
using Platform.UI;

namespace Quillon;

/// <summary>An event that carries a screen or panel position.</summary>
public class PositionEvent : PlatformEvent<Vector2>
{
}
