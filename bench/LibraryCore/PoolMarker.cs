using Platform.Scene;

namespace Bench.LibraryCore;

/// <summary>A behaviour without steps, so the pooled template carries one as a real template does (a renderer, a script).</summary>
public sealed class PoolMarker : Behaviour
{
    public int hits;
}
