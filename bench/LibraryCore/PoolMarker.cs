using Platform.Scene;

namespace Bench.LibraryCore;

/// <summary>A behaviour without steps, so the pooled template carries one like a real prefab does.</summary>
public sealed class PoolMarker : Behaviour
{
    public int hits;
}
