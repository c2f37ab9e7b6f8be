/*
 * Runs rigid bodies, triggers and ball-socket joints that are built entirely from JSON, and checks
 * where they end up after a number of frames. The constructor writes the rig template and the yard
 * scene that places it; the swing-limit test writes its own template because the limit varies by
 * case. Tests load or instantiate the data, step the engine through DataScene.Frames, then compare
 * poses within tolerances. AssertHanging holds the pose checks for the arm, measured from the hand
 * so that they work wherever the hand is.
 */
using System.Globalization;
using System.Numerics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Integration;

/// <summary>Bodies, colliders, joints and triggers declared in scene data, run by the engine's own physics steps.</summary>
public sealed class PhysicsFromDataTests : IDisposable
{
    // A three-part arm nested bone under bone, hanging from a kinematic hand; each joint names the body above.
    private const string Rig = """
        { 'objects': [ { 'id': 'rig', 'name': 'Rig', 'children': [
            { 'id': 'hand', 'name': 'Hand', 'components': [
                { 'type': 'SphereCollider', 'fields': { 'radius': 0.05 } },
                { 'type': 'RigidBody', 'fields': { 'IsKinematic': true } } ] },
            { 'id': 'upper', 'name': 'Upper', 'position': [0, -0.2, 0], 'components': [
                { 'type': 'CapsuleCollider', 'fields': { 'radius': 0.05, 'height': 0.4 } },
                { 'type': 'RigidBody', 'fields': { 'Mass': 3, 'Drag': 1, 'AngularDrag': 1 } },
                { 'type': 'BallSocketJoint', 'fields': { 'connectedBody': { 'ref': 'hand' }, 'anchor': [0, 0.2, 0],
                    'axis': [0, 1, 0], 'swingLimitDegrees': 70, 'twistLimitDegrees': 40 } } ],
              'children': [
                { 'id': 'lower', 'name': 'Lower', 'position': [0, -0.4, 0], 'components': [
                    { 'type': 'CapsuleCollider', 'fields': { 'radius': 0.04, 'height': 0.4 } },
                    { 'type': 'RigidBody', 'fields': { 'Mass': 2, 'Drag': 1, 'AngularDrag': 1 } },
                    { 'type': 'BallSocketJoint', 'fields': { 'connectedBody': { 'ref': 'upper', 'component': 'RigidBody' },
                        'anchor': [0, 0.2, 0], 'swingLimitDegrees': 90, 'twistLimitDegrees': 20 } } ],
                  'children': [
                    { 'id': 'tip', 'name': 'Tip', 'position': [0, -0.4, 0], 'components': [
                        { 'type': 'CapsuleCollider', 'fields': { 'radius': 0.03, 'height': 0.4 } },
                        { 'type': 'RigidBody', 'fields': { 'Mass': 1, 'Drag': 1, 'AngularDrag': 1 } },
                        { 'type': 'BallSocketJoint', 'fields': { 'connectedBody': { 'ref': 'lower' },
                            'anchor': [0, 0.2, 0], 'swingLimitDegrees': 45, 'twistLimitDegrees': 10 } } ] } ] } ] } ] } ] }
        """;

    // The crate falls through the sensor (a trigger pushes nothing) and lands on the ground.
    private const string Yard = """
        { 'objects': [
            { 'name': 'Ground', 'tag': 'Ground', 'position': [0, -0.5, 0],
              'components': [ { 'type': 'BoxCollider', 'fields': { 'size': [20, 1, 20] } } ] },
            { 'name': 'Crate', 'tag': 'Crate', 'position': [0, 3, 0], 'rotation': [0, 30, 0],
              'components': [
                { 'type': 'BoxCollider', 'fields': { 'size': [1, 1, 1] } },
                { 'type': 'RigidBody', 'fields': { 'Mass': 2 } },
                { 'type': 'TriggerLog' } ] },
            { 'name': 'Sensor', 'tag': 'Sensor', 'position': [0, 1.75, 0],
              'components': [
                { 'type': 'SphereCollider', 'fields': { 'radius': 0.5, 'IsTrigger': true } },
                { 'type': 'TriggerLog' } ] },
            { 'template': 'templates/rig.json', 'id': 'rig', 'name': 'Rig', 'position': [5, 4, 0] } ] }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files, engine and library are
    /// not shared between cases.
    /// </summary>
    private readonly DataScene _scene = new();

    public PhysicsFromDataTests()
    {
        // The yard places the rig by this template path, so both files are written before a test
        // loads the scene.
        _scene.Write("templates/rig.json", Rig);
        _scene.Write("scenes/yard.json", Yard);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_crate_falls_through_a_trigger_and_comes_to_rest_on_the_ground()
    {
        _scene.LoadScene("scenes/yard.json");
        var crate = _scene.Find("Crate");
        // The logs store tags rather than names; in this scene the two happen to be equal for the
        // crate and the sensor.
        var sensorLog = _scene.Find("Sensor").GetComponent<TriggerLog>()!;
        var crateLog = crate.GetComponent<TriggerLog>()!;

        // The crate's underside starts at 2.5, above the sensor's top at 2.25, so the entry has to
        // come from falling rather than from an overlap at the start. At 60 frames a second this
        // is 2.5 seconds.
        _scene.Frames(150);

        // Resting on the ground's top face: centre half an edge above it, level, still, where it was dropped.
        var body = crate.GetComponent<RigidBody>()!;
        // The ground is centred at -0.5 and is 1 high, so its top face is at 0 and a unit crate
        // rests with its centre at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, crate.Transform.Position.X, 0.02f);
        Assert.Equal(0f, crate.Transform.Position.Z, 0.02f);
        // The crate's starting turn is about the vertical axis and leaves Up unchanged, so the dot
        // product measures tilt alone. A value of 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(crate.Transform.Up, Vector3.UnitY) > 0.999f, $"crate tipped over: up is {crate.Transform.Up}");
        Assert.True(body.Velocity.Length() < 0.05f, $"crate still moving at {body.Velocity}");

        // Both sides heard of the pass-through once each way; the static ground and sensor never pair.
        Assert.Equal(["Crate"], sensorLog.Entered);
        // At rest the crate's top is at 1.0, below the sensor's lowest point at 1.25, so the
        // overlap must have ended by now. Comparing whole lists also fails on a repeated entry or
        // an extra tag.
        Assert.Equal(["Crate"], sensorLog.Exited);
        Assert.Equal(["Sensor"], crateLog.Entered);
        Assert.Equal(["Sensor"], crateLog.Exited);
        Assert.Empty(_scene.Fixture.Capture.Entries);
    }

    [Fact]
    public void A_ragdoll_arm_hangs_from_its_hand_and_follows_it_without_coming_apart()
    {
        _scene.LoadScene("scenes/yard.json");
        var rig = _scene.Find("Rig").Transform;
        var hand = rig.Find("Hand")!.SceneObject.GetComponent<RigidBody>()!;
        // Paths are relative to the rig because the parts are nested. Order matters: AssertHanging
        // walks this array from the top down, and joints takes the same order.
        var parts = new[] { rig.Find("Upper")!, rig.Find("Upper/Lower")!, rig.Find("Upper/Lower/Tip")! };
        var joints = Array.ConvertAll(parts, static p => p.SceneObject.GetComponent<BallSocketJoint>()!);

        // The copies are joined to each other, not to the template's bodies.
        Assert.Same(hand, joints[0].connectedBody);
        // This joint's data names the component type as well as the object id, while the other two
        // give the id alone; both forms must resolve to a RigidBody.
        Assert.Same(parts[0].SceneObject.GetComponent<RigidBody>(), joints[1].connectedBody);
        Assert.Same(parts[1].SceneObject.GetComponent<RigidBody>(), joints[2].connectedBody);

        // Knock the tip sideways so the chain has something to settle from.
        _scene.Frames(1);
        // The body references are checked before any frame runs, the live connection after one.
        Assert.All(joints, static j => Assert.True(j.IsConnected));
        // The kick has both an x and a z part, so the arm has to settle along both horizontal axes
        // that AssertHanging checks.
        parts[2].SceneObject.GetComponent<RigidBody>()!.AddForce(new Vector3(2f, 0f, 1f), ForceMode.VelocityChange);
        // 480 frames are eight seconds, time for the drag of 1 on the arm's bodies to damp the
        // swing.
        _scene.Frames(480);
        AssertHanging(hand.Transform.Position, parts, joints);

        // Carry the hand 1.5 m along x over a second, then let the arm settle below it again.
        var start = hand.Transform.Position;
        for (var i = 1; i <= 60; i++)
        {
            // Each target is computed from the fixed start rather than from the last position, so
            // rounding does not build up. A step is 0.025 m, and i = 60 lands on exactly 1.5 m.
            hand.MovePosition(start + new Vector3(1.5f * i / 60f, 0f, 0f));
            _scene.Frames(1);
        }

        _scene.Frames(480);
        Assert.Equal(start.X + 1.5f, hand.Transform.Position.X, 0.001f);
        AssertHanging(hand.Transform.Position, parts, joints);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(50f)]
    [InlineData(-1f)]
    public void A_swing_limit_from_data_bounds_how_far_a_kicked_limb_tilts(float swingLimit)
    {
        // The number is pasted into JSON, so its sign and decimal point must not depend on the
        // machine's culture.
        var limit = swingLimit.ToString(CultureInfo.InvariantCulture);
        _scene.Write("templates/limb.json", $$"""
            { 'objects': [ { 'name': 'Limb', 'children': [
                { 'id': 'hand', 'name': 'Hand', 'components': [
                    { 'type': 'SphereCollider', 'fields': { 'radius': 0.05 } },
                    { 'type': 'RigidBody', 'fields': { 'IsKinematic': true } } ] },
                { 'name': 'Part', 'position': [0, -0.3, 0], 'components': [
                    { 'type': 'CapsuleCollider', 'fields': { 'radius': 0.05, 'height': 0.6 } },
                    { 'type': 'RigidBody', 'fields': {} },
                    { 'type': 'BallSocketJoint', 'fields': { 'connectedBody': { 'ref': 'hand' }, 'anchor': [0, 0.3, 0],
                        'swingLimitDegrees': {{limit}}, 'twistLimitDegrees': -1 } } ] } ] } ] }
            """);
        var limb = _scene.Instantiate("templates/limb.json");
        var part = limb.Transform.Find("Part")!;
        // One frame runs before the kick, so the limb has been through a step with its joint in
        // place.
        _scene.Frames(1);

        // Fast enough to swing a free limb past the horizontal.
        part.SceneObject.GetComponent<RigidBody>()!.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        // Keeps the largest tilt seen over two seconds, since the final pose says nothing about
        // how far the limb swung on the way.
        var widest = 0f;
        for (var i = 0; i < 120; i++)
        {
            _scene.Frames(1);
            var up = part.Up;
            // A NaN or infinity in one component carries into the sum, so one test covers all
            // three.
            Assert.True(float.IsFinite(up.X + up.Y + up.Z), "the limb's pose became NaN");
            // The limb hangs with its up axis on world Y, so the angle between them is the swing
            // from rest. Rounding can push the dot product just past 1, where Acos returns NaN;
            // the clamp prevents that.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI);
        }

        if (swingLimit < 0f)
        {
            // A limit of -1 leaves the swing unbounded, so the limb must pass the horizontal. This
            // case also shows that the kick is strong enough for the bounded cases to mean
            // something.
            Assert.True(widest > 90f, $"a free limb swung only {widest:F1} degrees");
        }
        else
        {
            // The lower bound proves the limb really reached its limit, and the upper one allows 3
            // degrees of give. For 25 the accepted range is 20 to 28 degrees, for 50 it is 40 to
            // 53.
            Assert.InRange(widest, swingLimit * 0.8f, swingLimit + 3f);
        }
    }

    private static void AssertHanging(Vector3 handPosition, Transform[] parts, BallSocketJoint[] joints)
    {
        // Starts at the hand and moves down a part at a time. With the hand at height 4, the
        // centres should be near 3.8, 3.4 and 3.0.
        var above = handPosition;
        foreach (var part in parts)
        {
            var p = part.Position;
            var q = part.Rotation;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), $"{part.Name} has a NaN pose");

            // Straight down from the hand: each part's centre lies below the one above it, near the hand's vertical line.
            Assert.True(p.Y < above.Y - 0.1f, $"{part.Name} at {p} is not below {above}");
            Assert.Equal(handPosition.X, p.X, 0.05f);
            Assert.Equal(handPosition.Z, p.Z, 0.05f);
            above = p;
        }

        foreach (var joint in joints)
        {
            // The two anchors are the same joint point as seen from either body, so their distance
            // is the gap in the joint; 2 cm is allowed.
            Assert.True(Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor) < 0.02f, $"{joint.Name} came apart");
        }

        // Three 0.4 m parts hang about 1.2 m deep in all.
        Assert.Equal(handPosition.Y - 1.2f, parts[^1].TransformPoint(new Vector3(0f, -0.2f, 0f)).Y, 0.05f);
    }
}
