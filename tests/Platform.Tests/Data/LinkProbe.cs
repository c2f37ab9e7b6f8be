using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Data;

/// <summary>A behaviour with the reference, list, record, asset and event members a file can set.</summary>
public sealed class LinkProbe : Behaviour
{
    public LinkProbe? partner;
    public Transform? anchor;
    public SceneObject? target;
    public ValueProbe? values;
    public IProbeMarker? marker;
    public List<ValueProbe> crates = new();
    public SceneObject[] spawns = [];
    public List<LinkProbe> linkTemplates = new();
    public List<Wave> waves = new();
    public TestPalette? palette;
    public PlatformEvent clicked = new();
    public PlatformEvent<int> scored = new();
    public int hits;
    public int total;

    public void Hit() => hits++;

    public void Add(int amount) => total += amount;
}
