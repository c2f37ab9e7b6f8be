using System.Numerics;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

public sealed class AllocationTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Steady_physics_steps_with_triggers_and_ray_casts_allocate_nothing()
    {
        PhysicsFixture.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var surface = PhysicsFixture.Box("surface", new Vector3(0, 1, 3), Vector3.One, "Plane");
        surface.SceneObject.AddComponent<TriggerCounter>();
        var hand = PhysicsFixture.Body(PhysicsFixture.Sphere("hand", new Vector3(-3, 1, 3), 0.3f, "Player", trigger: true), kinematic: true);
        var counter = hand.SceneObject.AddComponent<TriggerCounter>();

        // A chain swung by a second hand; its links hang apart, so the simulation's own contact set stays put
        // (Jitter grows its contact pools whenever a pair first touches, which is not ours to measure).
        var holder = PhysicsFixture.Body(PhysicsFixture.Sphere("holder", new Vector3(0, 4, -2), 0.1f), kinematic: true);
        var above = holder;
        for (var i = 1; i <= 6; i++)
        {
            var link = PhysicsFixture.Body(PhysicsFixture.Sphere("link" + i, new Vector3(0, 4 - (0.5f * i), -2), 0.1f));
            var joint = link.SceneObject.AddComponent<BallSocketJoint>();
            joint.connectedBody = above;
            joint.anchor = new Vector3(0, 0.5f, 0);
            above = link;
        }

        // A kinematic hand riding on the last link (below it in the hierarchy) follows it at every substep.
        var rider = PhysicsFixture.Body(PhysicsFixture.Sphere("rider", new Vector3(0.3f, 1, -2), 0.1f), kinematic: true);
        rider.Transform.SetParent(above.Transform, true);

        for (var i = 0; i < 5; i++)
        {
            PhysicsFixture.Body(PhysicsFixture.Box("crate" + i, new Vector3(4, 0.5f + (1.01f * i), 0), Vector3.One));
        }

        var step = 0;
        void Frame()
        {
            step++;
            var t = step * PhysicsFixture.Dt;

            // The hand sweeps through the surface and back every two seconds: enters and exits keep coming.
            hand.Transform.Position = new Vector3(3f * MathF.Sin(t * MathF.PI), 1, 3);
            holder.Transform.Position = new Vector3(MathF.Sin(t * 2f), 4, -2);
            _f.Steps();
            _f.World.Raycast(new Ray(new Vector3(0, 10, 3), -Vector3.UnitY), 20f, out _);
            _f.World.Raycast(new Ray(new Vector3(-10, 1, 3), Vector3.UnitX), 20f, out _, hitTriggers: true);
        }

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var entersBefore = counter.Enters;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Enters - entersBefore >= 2, "the hand should have entered the surface again while measured");
        Assert.Equal(0, allocated);
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
