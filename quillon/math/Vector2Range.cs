using System.Numerics;
using Platform.Mathematics;

namespace Quillon;

/// <summary>A range of 2D vectors, each component between its own bounds.</summary>
[Serializable]
public sealed class Vector2Range : BaseRange<Vector2>
{
    /// <summary>Per component, the value at <paramref name="time"/> (clamped to 0..1) of the way between the bounds.</summary>
    public override Vector2 Get(float time)
    {
        var t = Clamp01(time);
        return new Vector2(min.X + ((max.X - min.X) * t), min.Y + ((max.Y - min.Y) * t));
    }

    /// <summary>One random float per component between its bounds, drawn x first, then y.</summary>
    public override Vector2 Get()
    {
        var x = GameRandom.Range(min.X, max.X);
        var y = GameRandom.Range(min.Y, max.Y);
        return new Vector2(x, y);
    }

    /// <inheritdoc/>
    public override Vector2 Clamp(Vector2 val) => new(ClampTo(val.X, min.X, max.X), ClampTo(val.Y, min.Y, max.Y));

    /// <inheritdoc/>
    public override void Clamp(ref Vector2 val) => val = Clamp(val);

    /// <inheritdoc/>
    public override bool IsInRangeExclusive(Vector2 val) => min.X < val.X && val.X < max.X && min.Y < val.Y && val.Y < max.Y;

    /// <inheritdoc/>
    public override bool IsInRangeInclusive(Vector2 val) => min.X <= val.X && val.X <= max.X && min.Y <= val.Y && val.Y <= max.Y;
}
