using System.Numerics;

namespace Platform.Physics;

// Scale above a dynamic body: the simulation's bodies are rigid, and a change of scale is not a move. When only the
// scale of something above a dynamic body changed (a level's closing animation squashing the scenery that a chain of
// figures hangs from), the body stays where the simulation has it, at its size: its transform takes the new scale up
// in its own local pose and scale, so neither its shapes nor anything below it are squashed. What code moves (static
// colliders, kinematic bodies following their transforms) follows the scaled hierarchy as before, and drags the
// bodies joined to it. Teleporting joined bodies to squashed places instead would tear every joint a little at each
// step, and the solver, putting them back together, flings the chain.
public sealed partial class PhysicsWorld
{
    /// <summary>Before the sync: keeps in place every dynamic body whose transform changed only through a scale above it.</summary>
    private void KeepBodiesRigid()
    {
        // Parents first, so a body sees the scale its parent body keeps rather than the one it would have taken; code
        // may have re-parented bodies since the last step's write-back.
        KeepDepthOrder();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.KeptInPlace = false;
            var t = rb.Transform;
            if (rb.IsKinematic || !rb.KeepsScale || !t.HasChanged || t.Parent is not { } parent || rb.Body is not { } body)
            {
                continue;
            }

            // Code that moved or scaled the body itself puts it where it said. A step in which the scale above changed
            // moves nothing of the body, even if something above also moved: what code drives drags it along.
            var parentScale = parent.LossyScale;
            if (parentScale == rb.KeptParentScale
                || t.LocalPosition != rb.KeptLocalPosition || t.LocalRotation != rb.KeptLocalRotation || t.LocalScale != rb.KeptLocalScale
                || !IsFinite(parentScale) || parentScale.X == 0f || parentScale.Y == 0f || parentScale.Z == 0f)
            {
                continue;
            }

            var worldScale = rb.KeptParentScale * t.LocalScale;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            t.LocalScale = worldScale / parentScale;
            rb.KeptInPlace = true;
        }
    }

    /// <summary>After the write-back: what the next step compares a dynamic body's transform with.</summary>
    private static void RememberScale(RigidBody rb)
    {
        var t = rb.Transform;
        rb.KeptParentScale = t.Parent?.LossyScale ?? Vector3.One;
        rb.KeptLocalPosition = t.LocalPosition;
        rb.KeptLocalRotation = t.LocalRotation;
        rb.KeptLocalScale = t.LocalScale;
        rb.KeepsScale = true;
    }
}
