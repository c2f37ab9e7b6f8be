using Platform.Mathematics;

namespace Quillon;

/// <summary>A range of 32-bit integers.</summary>
[Serializable]
public sealed class IntRange : BaseRange<int>
{
    /// <summary>The way from <see cref="BaseRange{T}.min"/> to <see cref="BaseRange{T}.max"/> worked in floats, then truncated toward zero.</summary>
    public override int Get(float lerpTime) => (int)(min + ((max - (float)min) * Clamp01(lerpTime)));

    /// <summary>A random integer from <see cref="BaseRange{T}.min"/> (included) to <see cref="BaseRange{T}.max"/> (excluded); the lower bound when they are equal.</summary>
    public override int Get() => GameRandom.Range(min, max);

    /// <inheritdoc/>
    public override int Clamp(int val) => val < min ? min : val > max ? max : val;

    /// <inheritdoc/>
    public override void Clamp(ref int val) => val = Clamp(val);

    /// <inheritdoc/>
    public override bool IsInRangeExclusive(int val) => min < val && val < max;

    /// <inheritdoc/>
    public override bool IsInRangeInclusive(int val) => min <= val && val <= max;
}
