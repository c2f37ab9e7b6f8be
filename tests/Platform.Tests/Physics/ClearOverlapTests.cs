using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>
/// The closed-form overlap of a sphere with another primitive: wherever it gives an answer it must be the narrow
/// phase's, for every kind of shape and every way a collider can sit on its body (centred, off centre, on a child
/// object, turned along another axis, static).
/// </summary>
public sealed class ClearOverlapTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public enum Kind
    {
        Sphere,
        CapsuleAlongX,
        CapsuleAlongY,
        CapsuleAlongZ,
        Box,
    }

    public enum Placement
    {
        Static,
        OnItsBody,
        OffCentre,
        OnAChildObject,
    }

    public static TheoryData<Kind, Placement, Placement> Cases()
    {
        var data = new TheoryData<Kind, Placement, Placement>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, Placement.OnItsBody, Placement.Static);
            data.Add(kind, Placement.OffCentre, Placement.OnItsBody);
            data.Add(kind, Placement.OnAChildObject, Placement.OffCentre);
            data.Add(kind, Placement.Static, Placement.OnAChildObject);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_clear_answer_is_the_narrow_phases_own(Kind kind, Placement spherePlacement, Placement otherPlacement)
    {
        var random = new Random(((int)kind * 16) + ((int)spherePlacement * 4) + (int)otherPlacement);
        int overlapping = 0, apart = 0;
        for (var i = 0; i < 300; i++)
        {
            var sphere = Place(Collider<SphereCollider>("sphere", random), spherePlacement, random);
            ((SphereCollider)sphere).radius = Between(random, 0.1f, 0.6f);
            var other = Place(Other(kind, random), otherPlacement, random);
            _f.World.EnsureStructure();

            var clear = ClearOverlap.Of(sphere.Shape!, other.Shape!);
            var overlaps = NarrowPhaseOverlap(sphere, other);
            if (clear != 0)
            {
                Assert.True(clear == (overlaps ? 1 : -1), $"case {i}: the closed form says {clear}, the narrow phase {overlaps}");
            }

            overlapping += clear > 0 ? 1 : 0;
            apart += clear < 0 ? 1 : 0;
            sphere.Transform.Root.SceneObject.SetActive(false);
            other.Transform.Root.SceneObject.SetActive(false);
        }

        // Both answers come up, so the closed form does spare the narrow phase.
        Assert.True(overlapping > 20 && apart > 20, $"{overlapping} clear overlaps and {apart} clear misses of 300");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clear_answer_along_the_paths_is_the_narrow_phases_sweeps_own(Kind kind, Placement spherePlacement, Placement otherPlacement)
    {
        var random = new Random(1000 + ((int)kind * 16) + ((int)spherePlacement * 4) + (int)otherPlacement);
        int misses = 0, meetings = 0, unclear = 0;
        for (var i = 0; i < 300; i++)
        {
            var sphere = Place(Collider<SphereCollider>("sphere", random), spherePlacement, random);
            ((SphereCollider)sphere).radius = Between(random, 0.1f, 0.6f);
            var other = Place(Other(kind, random), otherPlacement, random);
            _f.World.EnsureStructure();

            // Static colliders stay put; the others moved up to a metre and a half in the step, some of them through each other.
            var sweep = spherePlacement == Placement.Static ? Vector3.Zero : RandomStep(random);
            var otherSweep = otherPlacement == Placement.Static ? Vector3.Zero : RandomStep(random);
            var along = ClearOverlap.AlongPaths(sphere.Shape!, sweep, other.Shape!, otherSweep);
            Assert.True(along == ClearOverlap.AlongPaths(other.Shape!, otherSweep, sphere.Shape!, sweep), $"case {i}: an answer only one way round");
            if (along < 0)
            {
                Assert.False(NarrowPhaseMeet(sphere, sweep, other, otherSweep), $"case {i}: a clear miss the sweep finds meeting");
                Assert.False(NarrowPhaseOverlap(sphere, other), $"case {i}: a clear miss that overlaps where it ends");
                misses++;
            }
            else if (along > 0)
            {
                Assert.True(NarrowPhaseMeet(sphere, sweep, other, otherSweep), $"case {i}: a clear meeting the sweep does not find");
                meetings++;
            }
            else
            {
                unclear++;
            }

            sphere.Transform.Root.SceneObject.SetActive(false);
            other.Transform.Root.SceneObject.SetActive(false);
        }

        Assert.True(misses > 20 && meetings > 20 && unclear > 0, $"{misses} clear misses, {meetings} clear meetings and {unclear} left to the sweep of 300");
    }

    [Theory]
    [InlineData(Kind.CapsuleAlongX, 0f, 0.65f, 0f, 1)] // beside the middle of the segment, 5 cm deep
    [InlineData(Kind.CapsuleAlongX, 0f, 0.75f, 0f, -1)] // 5 cm clear
    [InlineData(Kind.CapsuleAlongX, 1.45f, 0f, 0f, 1)] // past the end of the segment along its axis, into the cap
    [InlineData(Kind.CapsuleAlongX, 1.55f, 0f, 0f, -1)]
    [InlineData(Kind.CapsuleAlongY, 0f, 1.45f, 0f, 1)]
    [InlineData(Kind.CapsuleAlongZ, 0f, 0f, 1.55f, -1)]
    [InlineData(Kind.CapsuleAlongX, 0f, 0.705f, 0f, 0)] // within the margin: left to the narrow phase
    [InlineData(Kind.Box, 0f, 0.95f, 0f, 1)] // above a face
    [InlineData(Kind.Box, 0f, 1.05f, 0f, -1)]
    [InlineData(Kind.Box, 0.8f, 0.8f, 0f, 1)] // off an edge, which is 0.42 from the centre
    [InlineData(Kind.Box, 0.9f, 0.9f, 0f, -1)] // off the same edge, 0.57 from it
    [InlineData(Kind.Box, 0.1f, 0.2f, 0f, 1)] // centre inside the box
    [InlineData(Kind.Sphere, 0.75f, 0f, 0f, 1)]
    [InlineData(Kind.Sphere, 0.85f, 0f, 0f, -1)]
    public void Sizes_axes_and_ends_are_those_of_the_colliders(Kind kind, float x, float y, float z, int expected)
    {
        // A sphere of radius 0.5 against a capsule of radius 0.2 and length 2 (a segment from -0.8 to 0.8), a unit box or a
        // sphere of radius 0.3, all at the origin.
        var sphere = PhysicsFixture.Sphere("sphere", new Vector3(x, y, z), 0.5f, trigger: true);
        PhysicsFixture.Body(sphere, kinematic: true);
        Collider other = kind switch
        {
            Kind.Sphere => PhysicsFixture.Sphere("other", Vector3.Zero, 0.3f),
            Kind.Box => PhysicsFixture.Box("other", Vector3.Zero, Vector3.One),
            _ => Capsule(PhysicsFixture.Object("other", Vector3.Zero), kind, 0.2f, 2f),
        };

        _f.World.EnsureStructure();
        Assert.Equal(expected, ClearOverlap.Of(sphere.Shape!, other.Shape!));
        Assert.Equal(expected, ClearOverlap.Of(other.Shape!, sphere.Shape!));
    }

    private static Collider Other(Kind kind, Random random)
    {
        switch (kind)
        {
            case Kind.Sphere:
                var sphere = Collider<SphereCollider>("other", random);
                sphere.radius = Between(random, 0.1f, 0.6f);
                return sphere;
            case Kind.Box:
                var box = Collider<BoxCollider>("other", random);
                box.size = new Vector3(Between(random, 0.1f, 1.5f), Between(random, 0.1f, 1.5f), Between(random, 0.1f, 1.5f));
                return box;
            default:
                return Capsule(PhysicsFixture.Object("other", RandomPosition(random)), kind, Between(random, 0.05f, 0.4f), Between(random, 0.2f, 2f));
        }
    }

    private static CapsuleCollider Capsule(SceneObject obj, Kind kind, float radius, float height)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.direction = kind switch
        {
            Kind.CapsuleAlongX => 0,
            Kind.CapsuleAlongZ => 2,
            _ => 1,
        };
        return capsule;
    }

    private static T Collider<T>(string name, Random random)
        where T : Collider, new() => PhysicsFixture.Object(name, RandomPosition(random)).AddComponent<T>();

    /// <summary>Turns the collider's object and puts it where the placement says: alone, on a body, off its centre, or below a body.</summary>
    private static Collider Place(Collider collider, Placement placement, Random random)
    {
        var t = collider.Transform;
        t.Rotation = RandomTurn(random);
        switch (placement)
        {
            case Placement.OnItsBody:
                PhysicsFixture.Body(collider, kinematic: true);
                break;
            case Placement.OffCentre:
                collider.center = new Vector3(Between(random, -0.4f, 0.4f), Between(random, -0.4f, 0.4f), Between(random, -0.4f, 0.4f));
                PhysicsFixture.Body(collider, kinematic: true);
                break;
            case Placement.OnAChildObject:
                var holder = PhysicsFixture.Object(collider.SceneObject.Name + " holder", t.Position + new Vector3(0.3f, -0.2f, 0.1f));
                holder.Transform.Rotation = RandomTurn(random);
                holder.AddComponent<RigidBody>().IsKinematic = true;
                t.SetParent(holder.Transform, true);
                break;
        }

        return collider;
    }

    private static bool NarrowPhaseOverlap(Collider a, Collider b)
    {
        var shape = a.Shape!;
        var other = b.Shape!;
        JQuaternion orientation = shape.RigidBody!.Orientation;
        JQuaternion otherOrientation = other.RigidBody!.Orientation;
        JVector position = shape.RigidBody.Position;
        JVector otherPosition = other.RigidBody.Position;
        return NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition);
    }

    /// <summary>Whether the narrow phase's sweep, as the trigger test runs it, finds the two meeting within the step.</summary>
    private static bool NarrowPhaseMeet(Collider a, Vector3 displacement, Collider b, Vector3 otherDisplacement)
    {
        var shape = a.Shape!;
        var other = b.Shape!;
        JQuaternion orientation = shape.RigidBody!.Orientation;
        JQuaternion otherOrientation = other.RigidBody!.Orientation;
        JVector sweep = displacement;
        JVector otherSweep = otherDisplacement;
        var start = shape.RigidBody.Position - sweep;
        var otherStart = other.RigidBody.Position - otherSweep;
        return NarrowPhase.Sweep(shape, other, orientation, otherOrientation, start, otherStart, sweep, otherSweep, out _, out _, out _, out var timeOfImpact)
            && timeOfImpact <= 1f;
    }

    private static Vector3 RandomStep(Random random) =>
        new(Between(random, -1.5f, 1.5f), Between(random, -1.5f, 1.5f), Between(random, -1.5f, 1.5f));

    // Within a cube of 1.6 around a point off the origin, so that about as many pairs overlap as not.
    private static Vector3 RandomPosition(Random random) =>
        new Vector3(3f, 1f, -2f) + new Vector3(Between(random, -0.8f, 0.8f), Between(random, -0.8f, 0.8f), Between(random, -0.8f, 0.8f));

    private static Quaternion RandomTurn(Random random) =>
        Quaternion.Normalize(new Quaternion(Between(random, -1f, 1f), Between(random, -1f, 1f), Between(random, -1f, 1f), Between(random, -1f, 1f)));

    private static float Between(Random random, float min, float max) => min + ((max - min) * random.NextSingle());
}
