using System.Numerics;
using Platform.Scene;

namespace Quillon;

/// <summary>Marks a number field that the editor keeps between two limits.</summary>
public sealed class ClampAttribute : FieldDrawerAttribute
{
    public ClampAttribute(float min, float max) => ClampLimits = new Vector2(min, max);

    /// <summary>The limits: x the lowest value, y the highest.</summary>
    public Vector2 ClampLimits { get; }
}
