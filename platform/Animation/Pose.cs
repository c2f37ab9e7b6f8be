using System.Numerics;

namespace Platform.Animation;

/// <summary>A transform's local pose, kept where a cross-fade starts from.</summary>
internal struct Pose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
