using Platform.Mathematics;

namespace Quillon;

/// <summary>A range of single-precision floats.</summary>
[Serializable]
public sealed class FloatRange : BaseRange<float>
{
    /// <inheritdoc/>
    public override float Get(float lerpTime) => min + ((max - min) * Clamp01(lerpTime));

    /// <summary>A random float between the bounds, both ends included.</summary>
    public override float Get() => GameRandom.Range(min, max);

    /// <inheritdoc/>
    public override float Clamp(float val) => ClampTo(val, min, max);

    /// <inheritdoc/>
    public override void Clamp(ref float val) => val = ClampTo(val, min, max);

    /// <inheritdoc/>
    public override bool IsInRangeExclusive(float val) => min < val && val < max;

    /// <inheritdoc/>
    public override bool IsInRangeInclusive(float val) => min <= val && val <= max;
}
