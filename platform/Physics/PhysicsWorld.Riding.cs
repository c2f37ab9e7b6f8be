using System.Numerics;
using Jitter2.Dynamics;
using Platform.Scene;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

// Riding: a kinematic body whose transform hangs below a dynamic body (a hand that holds on to another
// figure's arm) rides on that body, its carrier. It follows the carrier within the same step, and what it
// drives never touches what drives it: bodies joined into one assembly share a ride level, one more than
// the level of the assembly their riders' carriers belong to, and only bodies of one level touch.
//
// Without that, a rider is an engine with no limit on its power: the figure it holds pushes against the
// carrier's figure, the carrier moves, the rider follows and pushes the held figure on, and the chain gains
// energy every step (hanging chains of figures spun up to hundreds of radians a second and never slept).
// Levels make that loop impossible: contacts join bodies of one level only, and a ride only leads from a
// level to the next one up, so no chain of contacts and rides leads back to where it started.
public sealed partial class PhysicsWorld
{
    private readonly List<int> _assemblyOf = new(64);
    private readonly List<int> _assemblyLevel = new(64);
    private readonly List<Arbiter> _crossLevelContacts = new(8);
    private readonly List<RigidBody> _riders = new(8);
    private bool _ridesDirty = true;
    private bool _carriersStale = true;
    private int _carriersVersion;

    /// <summary>Asks for the carriers, the assemblies and their ride levels to be worked out again before the next step.</summary>
    private void MarkRidesDirty()
    {
        _ridesDirty = true;
        _carriersStale = true;
    }

    /// <summary>
    /// Finds every kinematic body's carrier and, when one changed (or a body or joint did), the ride levels. A carrier
    /// depends on the chain of parents and on which bodies are simulated and how, so the search is made again only
    /// after the hierarchy changed or a body joined, left or changed its motion type.
    /// </summary>
    private void UpdateRides()
    {
        var hierarchy = Transform.HierarchyVersion;
        if (_carriersStale || hierarchy != _carriersVersion)
        {
            _carriersStale = false;
            _carriersVersion = hierarchy;
            FindCarriers();
        }

        if (_ridesDirty)
        {
            _ridesDirty = false;
            AssignRideLevels();
        }
    }

    private void FindCarriers()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var carrier = rb.IsKinematic ? FindCarrier(rb) : null;
            if (carrier != rb.Carrier)
            {
                rb.Carrier = carrier;
                _ridesDirty = true;
            }
        }
    }

    /// <summary>The nearest simulated dynamic body above <paramref name="rb"/> in the hierarchy (kinematic ones between are passed).</summary>
    private RigidBody? FindCarrier(RigidBody rb)
    {
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { IsKinematic: false } other && other.World == this && other.Body is not null)
                {
                    return other;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Groups the bodies into assemblies by their connected joints and gives each assembly its ride level; contacts
    /// already made between bodies that no longer share a level are dropped.
    /// </summary>
    private void AssignRideLevels()
    {
        _assemblyOf.Clear();
        _assemblyLevel.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BodyIndex = i;
            _assemblyOf.Add(i);
            _assemblyLevel.Add(0);
        }

        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Body1?.Tag is RigidBody a && j.Body2?.Tag is RigidBody b && a.World == this && b.World == this)
            {
                Join(a.BodyIndex, b.BodyIndex);
            }
        }

        // Longest ride path to each assembly; a ring of rides (each rider below the other's figure) stops growing at the body count.
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.Carrier is not { } carrier || carrier.World != this)
                {
                    continue;
                }

                var root = Root(i);
                var level = _assemblyLevel[Root(carrier.BodyIndex)] + 1;
                if (level > _assemblyLevel[root] && level <= _bodies.Count)
                {
                    _assemblyLevel[root] = level;
                    changed = true;
                }
            }
        }

        var anyChanged = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var level = _assemblyLevel[Root(i)];
            if (level != rb.RideLevel)
            {
                rb.RideLevel = level;
                anyChanged = true;

                // Pairs the tree refused while the levels differed may touch now.
                RefreshPairs(rb.Body!);
            }
        }

        if (anyChanged)
        {
            DropCrossLevelContacts();
        }
    }

    private void DropCrossLevelContacts()
    {
        _crossLevelContacts.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 == body && !ShareLevel(arbiter.Body1, arbiter.Body2))
                {
                    _crossLevelContacts.Add(arbiter);
                }
            }
        }

        for (var i = 0; i < _crossLevelContacts.Count; i++)
        {
            _world.Remove(_crossLevelContacts[i]);
        }

        _crossLevelContacts.Clear();
    }

    /// <summary>False for two simulated rigid bodies of different ride levels: they never touch.</summary>
    internal static bool ShareLevel(JRigidBody a, JRigidBody b) =>
        a.Tag is not RigidBody ra || b.Tag is not RigidBody rb || ra.RideLevel == rb.RideLevel;

    private int Root(int i)
    {
        while (_assemblyOf[i] != i)
        {
            var parent = _assemblyOf[_assemblyOf[i]];
            _assemblyOf[i] = parent;
            i = parent;
        }

        return i;
    }

    private void Join(int a, int b)
    {
        var ra = Root(a);
        var rb = Root(b);
        if (ra != rb)
        {
            // The lower index becomes the root, so equal bodies and joints give equal assemblies.
            if (ra < rb)
            {
                _assemblyOf[rb] = ra;
            }
            else
            {
                _assemblyOf[ra] = rb;
            }
        }
    }

    /// <summary>
    /// Before each substep: gives every awake rider the velocities that take it from where it is to its place on the
    /// carrier as the carrier moves now, so it keeps up with the carrier through the step (the carrier's speed changes
    /// within a step when it swings against a joint's limit, which a velocity set once per step would miss).
    /// </summary>
    private void FollowCarriers(Jitter2.TimeStep step)
    {
        var inverseDt = step.InverseSubstepDt;
        for (var i = 0; i < _riders.Count; i++)
        {
            var rb = _riders[i];
            var body = rb.Body;
            var carrierBody = rb.Carrier?.Body;
            if (body is null || carrierBody is null || !body.IsActive)
            {
                continue;
            }

            ref var rider = ref body.Data;
            ref var carrier = ref carrierBody.Data;
            Vector3 carrierPosition = carrier.Position;
            Quaternion carrierRotation = carrier.Orientation;
            Vector3 spin = carrier.IsActive ? carrier.AngularVelocity : Vector3.Zero;
            Vector3 velocity = carrier.IsActive ? carrier.Velocity : Vector3.Zero;

            var target = carrierPosition + Vector3.Transform(rb.RideOffset, carrierRotation);
            var targetRotation = Quaternion.Normalize(carrierRotation * rb.RideTurn);
            Vector3 position = rider.Position;
            Quaternion rotation = rider.Orientation;

            var linear = velocity + Vector3.Cross(spin, target - carrierPosition) + ((target - position) * inverseDt);
            var turn = targetRotation * Quaternion.Conjugate(rotation);
            if (turn.W < 0f)
            {
                turn = Quaternion.Negate(turn);
            }

            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            var sinHalf = axis.Length();
            var angular = spin;
            if (sinHalf > RotationEpsilon)
            {
                angular += axis * (2f * MathF.Atan2(sinHalf, turn.W) / sinHalf * inverseDt);
            }

            rider.Velocity = linear;
            rider.AngularVelocity = angular;
        }
    }

    /// <summary>
    /// Where a rider should be at the end of this step: at its place on the carrier (as the transforms hold it, and
    /// as <see cref="FollowCarriers"/> keeps it), with the carrier moved on by its present velocities; this decides
    /// whether the rider moves (and wakes) this step. A sleeping carrier stays where it is.
    /// </summary>
    private static void RideTarget(RigidBody ridden, RigidBody carrier, Transform rider, float dt, out Vector3 position, out Quaternion rotation)
    {
        var carrierBody = carrier.Body!;
        var carrierTransform = carrier.Transform;
        var inverse = Quaternion.Conjugate(carrierTransform.Rotation);
        var offset = Vector3.Transform(rider.Position - carrierTransform.Position, inverse);
        var turn = Quaternion.Normalize(inverse * rider.Rotation);
        ridden.RideOffset = offset;
        ridden.RideTurn = turn;

        Vector3 carrierPosition = carrierBody.Position;
        Quaternion carrierRotation = carrierBody.Orientation;
        if (carrierBody.IsActive)
        {
            carrierPosition += (Vector3)carrierBody.Velocity * dt;
            Vector3 spin = carrierBody.AngularVelocity;
            var rate = spin.Length();
            if (rate > RotationEpsilon)
            {
                carrierRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * dt) * carrierRotation);
            }
        }

        position = carrierPosition + Vector3.Transform(offset, carrierRotation);
        rotation = Quaternion.Normalize(carrierRotation * turn);
    }
}
