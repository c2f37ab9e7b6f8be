using Platform.Data;
using Platform.Rendering;

namespace Platform.Tests.Data;

/// <summary>An asset that can refer to another asset (and, wrongly, to a component).</summary>
[DataAsset]
public class TestPalette
{
    public Color main = Color.White;
    public TestPalette? fallback;
    public LinkProbe? owner;
}
