using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Platform.Physics;

// Warm-up: when a body joins the simulation (a frame that builds objects anyway), room is reserved in the
// collections Jitter fills on the body's first contacts, so those contacts, later in play, grow nothing.
public sealed partial class PhysicsWorld
{
    // Touching pairs a body takes part in without growing its sets: a ragdoll part in a heap of others, a hand on its surface.
    private const int ReservedContactsPerBody = 16;

    // A static surface (the ground, a bar) may touch many parts of many characters at once.
    private const int ReservedContactsPerStaticBody = 64;

    // Bodies an island holds without growing: a chain of linked characters is one island.
    private const int ReservedBodiesPerIsland = 256;

    // Arbiters (one per touching pair of bodies) kept ready, per dynamic body in the world.
    private const int ReservedArbitersPerBody = 4;

    private bool _reservationUnavailable;
    private bool _countingSimulatorBytes;
    private long _simulatorBytes;
    private long _simulatorStepStart;

    /// <summary>
    /// Bytes allocated on this thread while building collider shapes (see <see cref="ShapeBuildCount"/>): the shape,
    /// its place on its body and in the broad phase. A collider joining the simulation makes a new physics object,
    /// as instancing does; tests of steady play count these bytes apart.
    /// </summary>
    public long ShapeBuildBytes { get; private set; }

    /// <summary>
    /// Bytes that Jitter's own step (from its pre-step to its post-step callback) allocated on the stepping thread
    /// since this count was first read; nothing is counted before. With the warm-up, Jitter 2.13 still makes a
    /// little garbage inside its step now and then when groups of bodies first touch (arrays sized to a count of
    /// bodies, made and dropped inside the step); this is how tests tell those bytes from everyone else's.
    /// </summary>
    public long SimulatorAllocatedBytes
    {
        get
        {
            if (!_countingSimulatorBytes)
            {
                _countingSimulatorBytes = true;
                _world.PreStep += _ => _simulatorStepStart = GC.GetAllocatedBytesForCurrentThread();
                _world.PostStep += _ => _simulatorBytes += GC.GetAllocatedBytesForCurrentThread() - _simulatorStepStart;
            }

            return _simulatorBytes;
        }
    }

    /// <summary>
    /// Reserves room in what Jitter fills on a body's first contacts: the body's contact set, the list of bodies it
    /// is connected to, its island's body set and the world's pool of arbiters. Jitter creates the sets empty and
    /// grows them on first use, in the middle of play; it offers no way to reserve them, so this reaches the
    /// fields by name (as Jitter2 2.13 names them). Should a later version rename one, the warm-up stops and play
    /// grows them as before (the steady-play tests then count the bytes).
    /// </summary>
    private void ReserveContactRoom(JitterBody body, bool isStatic)
    {
        if (_reservationUnavailable)
        {
            return;
        }

        try
        {
            JitterFields.Contacts(body).EnsureCapacity(isStatic ? ReservedContactsPerStaticBody : ReservedContactsPerBody);
            if (isStatic)
            {
                return;
            }

            JitterFields.Connections(body).EnsureCapacity(ReservedContactsPerBody);
            JitterFields.Bodies(body.Island).EnsureCapacity(ReservedBodiesPerIsland);
            ReserveArbiters();
        }
        catch (MissingFieldException)
        {
            _reservationUnavailable = true;
        }
    }

    /// <summary>
    /// Tops up Jitter's arbiter pool so that live and pooled arbiters together cover every dynamic body touching
    /// <see cref="ReservedArbitersPerBody"/> others; a pair that begins to touch then takes one from the pool.
    /// </summary>
    private void ReserveArbiters()
    {
        var pool = JitterFields.ArbiterPool(_world);
        var missing = ((_bodies.Count + 1) * ReservedArbitersPerBody) - pool.Count - _world.RawData.Contacts.Length;
        if (missing <= 0)
        {
            return;
        }

        pool.EnsureCapacity(pool.Count + missing);
        for (var i = 0; i < missing; i++)
        {
            pool.Push(new Arbiter());
        }
    }

    private static class JitterFields
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
        public static extern ref HashSet<Arbiter> Contacts(JitterBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
        public static extern ref List<JitterBody> Connections(JitterBody body);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
        public static extern ref HashSet<JitterBody> Bodies(Island island);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
        public static extern ref Stack<Arbiter> ArbiterPool(JitterWorld world);
    }
}
