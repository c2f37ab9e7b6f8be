using Platform.Data;

namespace Platform.Animation;

/// <summary>
/// A recorded movement of a transform and the children below it: one set of curves per animated
/// transform. Declared once as an asset and shared by every animator that plays it.
/// </summary>
[DataAsset]
public sealed class AnimationClip
{
    public string name = string.Empty;

    /// <summary>Seconds the clip lasts; a clip of length zero or less shows its pose at time 0.</summary>
    public float length;

    /// <summary>Whether the clip starts over at its end; a clip that does not loop holds its last pose.</summary>
    public bool loop;

    public List<AnimationCurveSet> curves = new();

    public override string ToString() => string.IsNullOrEmpty(name) ? "(unnamed clip)" : name;
}
