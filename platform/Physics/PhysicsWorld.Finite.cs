using System.Numerics;

namespace Platform.Physics;

// Non-finite poses: a body whose pose or velocity stops being finite (a NaN from code, a velocity that
// overflows) would poison every later step and ray cast, so it leaves the simulation, reported once.
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> _lostBodies = new(4);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Marks <paramref name="rb"/> to leave the simulation once the loop over the bodies is done.</summary>
    private void MarkLost(RigidBody rb)
    {
        if (!rb.LeftSimulation)
        {
            rb.LeftSimulation = true;
            _lostBodies.Add(rb);
        }
    }

    /// <summary>Takes the bodies marked lost out of the simulation, with one log line each.</summary>
    private void TakeOutLostBodies()
    {
        for (var i = 0; i < _lostBodies.Count; i++)
        {
            var rb = _lostBodies[i];
            ReportLost(rb);
            RemoveBody(rb);
        }

        _lostBodies.Clear();
    }

    private void ReportLost(RigidBody rb) =>
        Engine.Logger.Warning($"The rigid body on '{rb.SceneObject.Name}' left the physics simulation: its pose or velocity is not finite. It stays out until it is enabled again with a finite pose.");
}
