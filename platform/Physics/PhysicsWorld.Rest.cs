using System.Numerics;
using Jitter2.Collision;

namespace Platform.Physics;

// Rest: an island whose bodies have all stayed within 3 cm and 8° of where they were a second ago
// is put to sleep. Jitter's own test asks for every body's speed to stay below its thresholds for a second, which a
// figure lying on the ground never passes: the solver keeps its limbs trembling in place, a few tenths of a radian a
// second back and forth, so such a chain would stay awake (and cost its full step) for ever. A figure that swings
// by more than a few centimetres keeps moving out of the window and stays awake. Sleeping bodies wake as
// before: a push, a force, a joined body or a carrier that moves.
public sealed partial class PhysicsWorld
{
    /// <summary>How far (in units) a body may move and still be resting.</summary>
    internal const float RestDistance = 0.03f;

    /// <summary>Cosine of half of 8°: a body that turns further than that is moving (a trembling forearm rocks by about 5°).</summary>
    internal const float RestCosHalfAngle = 0.99756405f;

    /// <summary>How long (in seconds) every body of an island must rest before the island sleeps.</summary>
    internal const float RestSeconds = 1f;

    private readonly List<Island> _restingIslands = new(4);

    // Whether a body timed since the last look at the islands has rested long enough for its island to sleep.
    private bool _anyRested;

    /// <summary>Whether a body at <paramref name="position"/> and <paramref name="rotation"/> is still where it began resting.</summary>
    private static bool IsNearRest(RigidBody rb, Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(position, rb.RestPosition) <= RestDistance * RestDistance
        && MathF.Abs(Quaternion.Dot(rotation, rb.RestRotation)) >= RestCosHalfAngle;

    /// <summary>
    /// After a step, for an awake body at <paramref name="position"/> and <paramref name="rotation"/>: times how long it
    /// has rested. The write-back calls this as it passes each awake body, so the bodies are walked once for both.
    /// </summary>
    private void TimeRest(RigidBody rb, Vector3 position, Quaternion rotation, float dt)
    {
        // A body woken in this step starts resting afresh: it has not had the time to move away yet.
        if (rb.WasActive && rb.RestTime >= 0f && IsNearRest(rb, position, rotation))
        {
            rb.RestTime += dt;
            _anyRested |= rb.RestTime >= RestSeconds;
        }
        else
        {
            rb.RestPosition = position;
            rb.RestRotation = rotation;
            rb.RestTime = 0f;
        }
    }

    /// <summary>After the write-back has timed the awake bodies' rest: puts islands whose bodies all rested long enough to sleep.</summary>
    private void SleepRestingIslands()
    {
        // An island sleeps only when every body of it has rested long enough: while none has, no island is looked at.
        if (!_anyRested)
        {
            return;
        }

        _anyRested = false;
        var islands = _world.Islands;
        for (var i = 0; i < islands.ActiveCount; i++)
        {
            var island = islands[i];
            if (IsResting(island))
            {
                _restingIslands.Add(island);
            }
        }

        for (var i = 0; i < _restingIslands.Count; i++)
        {
            _world.ForceSleepIsland(_restingIslands[i]);
        }

        _restingIslands.Clear();
    }

    private static bool IsResting(Island island)
    {
        var any = false;
        foreach (var body in island.Bodies)
        {
            if (body.Tag is not RigidBody rb || rb.RestTime < RestSeconds)
            {
                return false;
            }

            any = true;
        }

        return any;
    }
}
