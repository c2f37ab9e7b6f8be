using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>An eleven-part figure of capsules joined by ball sockets, held by the head from a kinematic hand.</summary>
public sealed class Ragdoll
{
    private Ragdoll(RigidBody hand, List<RigidBody> parts, List<BallSocketJoint> joints)
    {
        Hand = hand;
        Parts = parts;
        Joints = joints;
    }

    public RigidBody Hand { get; }

    public IReadOnlyList<RigidBody> Parts { get; }

    public IReadOnlyList<BallSocketJoint> Joints { get; }

    /// <summary>Builds the figure hanging below a kinematic hand at <paramref name="handPosition"/>, its objects optionally under <paramref name="holder"/>.</summary>
    public static Ragdoll Build(Vector3 handPosition, string name = "ragdoll", Transform? holder = null)
    {
        var handObject = new SceneObject(name + ".hand");
        handObject.Transform.Position = handPosition;
        handObject.Transform.SetParent(holder, true);
        handObject.AddComponent<SphereCollider>().radius = 0.08f;
        var hand = handObject.AddComponent<RigidBody>();
        hand.IsKinematic = true;

        var parts = new List<RigidBody>();
        var joints = new List<BallSocketJoint>();

        // Each part: a capsule along y; the joint sits at the top end, on the parent's bottom end (or the hand).
        RigidBody Part(string part, RigidBody parent, Vector3 top, float length, float radius, float mass)
        {
            var obj = new SceneObject($"{name}.{part}");
            obj.Transform.Position = top - new Vector3(0, length / 2f, 0);
            obj.Transform.SetParent(holder, true);
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.radius = radius;
            capsule.height = length;
            var body = obj.AddComponent<RigidBody>();
            body.Mass = mass;
            var joint = obj.AddComponent<BallSocketJoint>();
            joint.connectedBody = parent;
            joint.anchor = new Vector3(0, length / 2f, 0);
            joint.swingLimitDegrees = 70f;
            joint.twistLimitDegrees = 40f;
            parts.Add(body);
            joints.Add(joint);
            return body;
        }

        var neck = handPosition - new Vector3(0, 0.1f, 0);
        var head = Part("head", hand, neck, 0.3f, 0.12f, 4f);
        var chestTop = neck - new Vector3(0, 0.32f, 0);
        var chest = Part("chest", head, chestTop, 0.45f, 0.16f, 15f);
        var pelvisTop = chestTop - new Vector3(0, 0.47f, 0);
        var pelvis = Part("pelvis", chest, pelvisTop, 0.3f, 0.15f, 10f);
        foreach (var side in new[] { -1f, 1f })
        {
            var label = side < 0 ? "left" : "right";
            var shoulder = chestTop + new Vector3(side * 0.3f, -0.05f, 0);
            var upperArm = Part(label + ".upperArm", chest, shoulder, 0.3f, 0.06f, 2f);
            Part(label + ".foreArm", upperArm, shoulder - new Vector3(0, 0.32f, 0), 0.28f, 0.05f, 1.5f);
            var hip = pelvisTop + new Vector3(side * 0.12f, -0.32f, 0);
            var thigh = Part(label + ".thigh", pelvis, hip, 0.42f, 0.08f, 7f);
            Part(label + ".shin", thigh, hip - new Vector3(0, 0.44f, 0), 0.42f, 0.06f, 4f);
        }

        return new Ragdoll(hand, parts, joints);
    }

    /// <summary>
    /// Where a swinging hand is <paramref name="t"/> seconds in: a figure-of-eight about (0, 3, 0) with a bob,
    /// up to about 3 m/s. The joint test holds a ragdoll to its bar on this path; the joint-swing probe also
    /// runs it faster, slower and from another start.
    /// </summary>
    public static Vector3 SwingPath(float t) =>
        new(1.5f * MathF.Sin(t * 2.2f), 3f + (0.5f * MathF.Sin(t * 2.5f)), 0.8f * MathF.Sin(t * 1.5f));

    /// <summary>The largest distance between the two sides of any joint's pivot.</summary>
    public float MaxAnchorSeparation()
    {
        var max = 0f;
        foreach (var joint in Joints)
        {
            max = MathF.Max(max, Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor));
        }

        return max;
    }

    /// <summary>The fastest part's speed.</summary>
    public float MaxSpeed()
    {
        var max = 0f;
        foreach (var part in Parts)
        {
            max = MathF.Max(max, part.Velocity.Length());
        }

        return max;
    }

    public bool AnyNaN()
    {
        foreach (var part in Parts)
        {
            var p = part.Transform.Position;
            var q = part.Transform.Rotation;
            if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                return true;
            }
        }

        return false;
    }
}
