using System.Numerics;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Physics;

/// <summary>An engine with its own data folder and a captured log, and shorthands for building physics scenes in code.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly EngineFixture _engine = new();

    public PhysicsFixture() => World = PhysicsWorld.Of(Engine);

    public LogCapture Capture => _engine.Capture;

    public Engine Engine => _engine.Engine;

    public PhysicsWorld World { get; }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count = 1) => _engine.Frames(count, Dt);

    /// <summary>Runs <paramref name="count"/> steps and returns the widest angle, in degrees, that the body's local up axis leaned from world up.</summary>
    public float WorstTiltDegrees(RigidBody body, int count)
    {
        var worst = 0f;
        for (var i = 0; i < count; i++)
        {
            Steps();
            var axis = Vector3.Transform(Vector3.UnitY, body.Transform.Rotation);
            worst = MathF.Max(worst, float.RadiansToDegrees(MathF.Acos(Math.Clamp(axis.Y, -1f, 1f))));
        }

        return worst;
    }

    public static SceneObject Object(string name, Vector3 position, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = position;
        return obj;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, string tag = "Untagged", bool trigger = false)
    {
        var box = Object(name, position, tag).AddComponent<BoxCollider>();
        box.size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, string tag = "Untagged", bool trigger = false)
    {
        var sphere = Object(name, position, tag).AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static RigidBody Body(Collider collider, bool kinematic = false, bool gravity = true)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        return body;
    }

    public void Dispose() => _engine.Dispose();
}
