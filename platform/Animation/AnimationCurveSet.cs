namespace Platform.Animation;

/// <summary>
/// The curves of one transform in a clip. Keys of each list are in ascending time order; values between
/// keys are interpolated linearly (rotations by spherical interpolation of the keys' rotations), and
/// before the first or after the last key the curve holds that key's value. An empty list leaves that
/// channel of the pose alone.
/// </summary>
[Serializable]
public sealed class AnimationCurveSet
{
    /// <summary>"" for the animator's own object, else the '/'-separated names of children below it ("Arm/Hand").</summary>
    public string path = string.Empty;

    /// <summary>Local position keys.</summary>
    public List<VectorKey> positionKeys = new();

    /// <summary>Local rotation keys as Euler angles in degrees (applied z, then x, then y). Neighbouring keys must differ by less than half a turn.</summary>
    public List<VectorKey> rotationKeys = new();

    /// <summary>Local scale keys.</summary>
    public List<VectorKey> scaleKeys = new();
}
