/*
 * Checks that loading a scene into a running physics world replaces whatever was there and turns
 * stored template data into live, connected bodies. One test loads the same pendulum twice and
 * runs the same assertions after each load; the other loads an empty scene over an active trigger
 * overlap. Both go through the fixture's engine and world, stepping so that loads and contacts
 * take effect before anything is counted.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class SceneTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Loading_a_scene_drops_the_old_one_and_scene_data_builds_working_bodies_and_joints()
    {
        var index = _f.Engine.Scenes.Add("pendulum", () => new[] { PendulumTemplate() });
        _f.Engine.LoadSceneNow(index);
        _f.Steps(30);
        AssertPendulum();

        // A reload: the old copy goes, a fresh one swings from the start; nothing is left over.
        _f.Engine.LoadScene(index);
        _f.Steps(30);
        AssertPendulum();
        Assert.DoesNotContain(_f.Capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Unloading_ends_overlaps_without_telling_anyone()
    {
        // The scene's callback builds nothing, so the zero counts below can only come from
        // removing the old objects.
        var index = _f.Engine.Scenes.Add("empty", static _ => { });
        var trigger = PhysicsFixture.Sphere("trigger", Vector3.Zero, 0.5f, trigger: true);
        var log = trigger.SceneObject.AddComponent<TriggerLog>();
        PhysicsFixture.Box("box", Vector3.Zero, Vector3.One, "Plane");
        PhysicsFixture.Body(trigger, kinematic: true);
        _f.Steps();
        Assert.Equal(1, _f.World.TriggerOverlapCount);

        _f.Engine.LoadScene(index);
        _f.Steps();
        Assert.Equal(0, _f.World.TriggerOverlapCount);
        Assert.Equal(0, _f.World.BodyCount);
        Assert.Equal(0, _f.World.ColliderCount);
        // The enter from before the load stays the sole entry: an exit reported during unloading
        // would add a second one and fail here.
        Assert.Equal(new[] { "enter:Plane" }, log.Entries);
    }

    private void AssertPendulum()
    {
        // Exact counts catch leftovers: if the first pendulum survived the reload there would be
        // four bodies, not two.
        Assert.Equal(2, _f.World.BodyCount);
        Assert.Equal(2, _f.World.ColliderCount);
        var joint = _f.Engine.FindFirst<BallSocketJoint>()!;
        Assert.True(joint.IsConnected);
        Assert.True(joint.connectedBody.Exists());
        // The template's joint refers to the template's pivot, so the built joint must point at
        // the built pivot instead.
        Assert.False(joint.connectedBody.SceneObject.IsTemplate);
        Assert.True(Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor) < 0.01f);
        // The bob starts at height 2, level with its pivot, so it must have dropped at least half
        // a unit.
        Assert.True(joint.Transform.Position.Y < 1.5f, $"the bob should swing down from its pivot, not hang at {joint.Transform.Position}");
    }

    /// <summary>Scene data in code: a kinematic pivot with a bob joined to it, stored fields only.</summary>
    private static SceneObject PendulumTemplate()
    {
        var root = SceneObject.CreateTemplate("pendulum");
        var pivot = SceneObject.CreateTemplate("pivot");
        pivot.Transform.SetParent(root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 2, 0);
        pivot.AddComponent<SphereCollider>().radius = 0.1f;
        pivot.AddComponent<RigidBody>().IsKinematic = true;

        var bob = SceneObject.CreateTemplate("bob");
        bob.Transform.LocalPosition = new Vector3(1, 2, 0);
        bob.Transform.SetParent(root.Transform, false);
        bob.AddComponent<SphereCollider>().radius = 0.2f;
        bob.AddComponent<RigidBody>().Mass = 2f;
        var joint = bob.AddComponent<BallSocketJoint>();
        joint.connectedBody = pivot.GetComponent<RigidBody>();
        // From the bob at (1, 2, 0) this offset lands on (0, 2, 0), the pivot's centre, so the
        // joint starts without strain.
        joint.anchor = new Vector3(-1, 0, 0);
        joint.swingLimitDegrees = -1f;
        return root;
    }
}
