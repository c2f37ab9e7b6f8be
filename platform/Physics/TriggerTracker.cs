using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.Physics;

/// <summary>
/// The trigger overlaps of one physics world: which trigger colliders there are, which pairs overlap,
/// and the enter and exit steps owed to behaviours. The simulation's own contacts cannot serve, as they
/// never see a kinematic body against a static one; this does its own overlap test after every step.
/// </summary>
/// <remarks>
/// A trigger pairs with any other collider in the tree, trigger or not, except colliders of its own body
/// or object, and except when both are static. A trigger whose body moved in the step is swept from its
/// pose before the step to its pose after, so it cannot skip a thin collider; a collider that stayed
/// put is tested where it is. Events are queued while overlaps are found and sent afterwards, so
/// handlers may change the world freely.
/// </remarks>
internal sealed class TriggerTracker
{
    /// <summary>
    /// How far apart (in units) the boxes of two paths must be for the pair to be passed over untested: far above the
    /// narrow phase's tolerance, so a pair it would find touching is never passed over.
    /// </summary>
    private const float PathMargin = 0.01f;

    private readonly Logger _logger;
    private readonly List<Collider> _triggers = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly Dictionary<ulong, TriggerPair> _pairs = new();
    private readonly List<TriggerEvent> _events = new(16);
    private int _pass;

    /// <summary>A tracker whose failing handlers are reported to <paramref name="logger"/>.</summary>
    public TriggerTracker(Logger logger) => _logger = logger;

    /// <summary>Overlaps reported as entered and not yet exited.</summary>
    public int OverlapCount => _pairs.Count;

    /// <summary>Enter and exit steps found and not yet sent.</summary>
    public int QueuedEventCount => _events.Count;

    /// <summary>True while there is a trigger to test or an overlap that may still end.</summary>
    public bool IsBusy => _triggers.Count > 0 || _pairs.Count > 0;

    /// <summary>Starts testing <paramref name="trigger"/>, whose shape is in the tree.</summary>
    public void Add(Collider trigger) => _triggers.Add(trigger);

    /// <summary>Stops testing <paramref name="trigger"/>; its overlaps end at the next <see cref="FindOverlaps"/>.</summary>
    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>
    /// Tests every trigger against the colliders of <paramref name="tree"/> at their current poses (and
    /// along this step's motion), queues an enter for each new overlap and an exit for each that ended.
    /// </summary>
    public void FindOverlaps(DynamicTree tree)
    {
        _pass++;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.Shape is not { } shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var displacement = Displacement(trigger);
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            if (displacement != Vector3.Zero)
            {
                // Cover the whole path of the step, not just where it ended.
                var start = new JBoundingBox(box.Min - (JVector)displacement, box.Max - (JVector)displacement);
                JBoundingBox.CreateMerged(box, start, out box);
            }

            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            tree.Query(ref sink, box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape candidate || candidate.Owner is not { } other)
                {
                    continue;
                }

                if (other == trigger || !ReferenceEquals(other.Shape, candidate) || !CanPair(trigger, other))
                {
                    continue;
                }

                var key = PairKey(trigger, other);
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
                var known = !Unsafe.IsNullRef(ref pair);
                if (known && pair.LastSeenPass == _pass)
                {
                    continue;
                }

                if (!PathsMeet(box, other) || !Touches(trigger, other))
                {
                    continue;
                }

                if (!known)
                {
                    pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out _);
                    pair.First = trigger;
                    pair.Second = other;
                    pair.FirstBodyObject = trigger.Owner?.SceneObject;
                    pair.SecondBodyObject = other.Owner?.SceneObject;
                    _events.Add(new TriggerEvent(pair, true));
                }

                pair.LastSeenPass = _pass;
            }
        }

        _candidates.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.LastSeenPass != _pass)
            {
                _events.Add(new TriggerEvent(pair, false));
                _pairs.Remove(key);
            }
        }
    }

    /// <summary>Sends the queued steps, in the order they were found, to live behaviours on both sides.</summary>
    public void SendEvents()
    {
        // Handlers may enable, disable or destroy anything; the queue is ours alone while it drains.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            Notify(pair.First, pair.FirstBodyObject, pair.Second, e.Enter);
            Notify(pair.Second, pair.SecondBodyObject, pair.First, e.Enter);
        }

        _events.Clear();
    }

    /// <summary>Forgets triggers and overlaps whose colliders left the world, without exit steps, and drops queued steps.</summary>
    public void DropDetached()
    {
        _triggers.RemoveAll(static c => c.World is null);
        foreach (var (key, pair) in _pairs)
        {
            if (pair.First.World is null || pair.Second.World is null)
            {
                _pairs.Remove(key);
            }
        }

        _events.Clear();
    }

    /// <summary>Whether a trigger and another collider can overlap at all: not on one body or object, not both static.</summary>
    // A static collider has no owner, so the one owner test keeps apart both two static colliders and two of one body.
    internal static bool CanPair(Collider trigger, Collider other) =>
        trigger.Owner != other.Owner && trigger.SceneObject != other.SceneObject;

    /// <summary>True when the two attached shapes overlap now, or met somewhere along this step's motion.</summary>
    internal static bool Touches(Collider trigger, Collider other)
    {
        var shape = trigger.Shape!;
        var body = shape.RigidBody!;
        var otherShape = other.Shape!;
        var otherBody = otherShape.RigidBody!;
        JQuaternion orientation = body.Orientation;
        JQuaternion otherOrientation = otherBody.Orientation;
        JVector position = body.Position;
        JVector otherPosition = otherBody.Position;
        // A sphere (a hand) against a sphere, capsule or box is mostly clear without the narrow phase: deep in or well away.
        var clear = ClearOverlap.Of(shape, otherShape);
        if (clear > 0 || (clear == 0 && NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition)))
        {
            return true;
        }

        var displacement = Displacement(trigger);
        var otherDisplacement = Displacement(other);
        if (displacement == Vector3.Zero && otherDisplacement == Vector3.Zero)
        {
            return false;
        }

        // Mostly clear without the sweep too: the hand's path runs through a limb, or passes it well away.
        var along = ClearOverlap.AlongPaths(shape, displacement, otherShape, otherDisplacement);
        if (along != 0)
        {
            return along > 0;
        }

        JVector sweep = displacement;
        JVector otherSweep = otherDisplacement;
        JVector start = position - sweep;
        JVector otherStart = otherPosition - otherSweep;
        return NarrowPhase.Sweep(shape, otherShape, orientation, otherOrientation, start, otherStart, sweep, otherSweep, out _, out _, out _, out var timeOfImpact)
            && timeOfImpact <= 1f;
    }

    /// <summary>
    /// False when the box around <paramref name="other"/>'s path over the step stays clear of
    /// <paramref name="triggerPath"/>, the box around the trigger's, by more than <see cref="PathMargin"/>: then the
    /// two shapes came nowhere near each other, and the narrow phase (an overlap test, then a sweep) is not asked. The
    /// tree keeps every shape in an enlarged box, so some of the candidates it gives are turned away here.
    /// </summary>
    private static bool PathsMeet(in JBoundingBox triggerPath, Collider other)
    {
        var shape = other.Shape!;
        var body = shape.RigidBody!;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var path);
        var displacement = Displacement(other);
        if (displacement != Vector3.Zero)
        {
            var start = new JBoundingBox(path.Min - (JVector)displacement, path.Max - (JVector)displacement);
            JBoundingBox.CreateMerged(path, start, out path);
        }

        var margin = new JVector(PathMargin);
        var grown = new JBoundingBox(path.Min - margin, path.Max + margin);
        return !JBoundingBox.Disjoint(triggerPath, grown);
    }

    /// <summary>How far the collider's body moved in the step just taken (zero for static colliders).</summary>
    private static Vector3 Displacement(Collider c) =>
        c.Owner is { Body: { } body } owner ? (Vector3)body.Position - owner.StepStartPosition : Vector3.Zero;

    private static ulong PairKey(Collider a, Collider b)
    {
        var low = (uint)Math.Min(a.Id, b.Id);
        var high = (uint)Math.Max(a.Id, b.Id);
        return ((ulong)high << 32) | low;
    }

    private void Notify(Collider self, SceneObject? bodyObject, Collider other, bool enter)
    {
        var own = self.SceneObject;
        NotifyObject(own, other, enter);
        if (bodyObject is not null && bodyObject != own)
        {
            NotifyObject(bodyObject, other, enter);
        }
    }

    private void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                _logger.Error($"{b.GetType().Name} on '{obj.Name}' threw in its trigger {(enter ? "enter" : "exit")} step: {ex}");
            }
        }
    }
}
