using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.Probes;

/// <summary>
/// A chain of the game's figures built in code, without the game: the first held by its left hand from a fixed bar,
/// each next one by its left hand riding on the left forearm of the one above, <c>grip</c> units to the side of the
/// forearm's centre (a linking hand's trigger reaches 0.28 beyond the limb it catches). Every figure starts still in
/// its held pose, with the game's parts, joints and drags; every second the probe prints the widest joint gap and,
/// per figure, its kinetic energy, its fastest turn and its awake bodies, so a chain that gains energy down its length
/// shows at once (the figures are alike, so each one is shaken at its own pace by the one that carries it).
/// </summary>
public static class RideChain
{
    private const float FrameTime = 1f / 60f;

    // The game's ragdoll: name, shape (s sphere, c capsule, b box), radius or half sizes, height, position, mass, joint parent, anchor, swing, twist.
    private static readonly (string Name, char Shape, Vector3 Size, Vector3 Position, float Mass, string? Parent, Vector3 Anchor, float Swing, float Twist)[] Parts =
    [
        ("Left", 's', new(0.28f, 0, 0), new(-0.25f, 0, 0), 4f, "LowerArmL", new(0, -0.06f, 0), 60, 30),
        ("Right", 's', new(0.28f, 0, 0), new(0.25f, 0, 0), 4f, "LowerArmR", new(0, -0.06f, 0), 60, 30),
        ("LowerArmL", 'c', new(0.05f, 0.30f, 0), new(-0.24f, -0.20f, 0), 0.8f, "UpperArmL", new(0, -0.14f, 0), 70, 20),
        ("LowerArmR", 'c', new(0.05f, 0.30f, 0), new(0.24f, -0.20f, 0), 0.8f, "UpperArmR", new(0, -0.14f, 0), 70, 20),
        ("UpperArmL", 'c', new(0.06f, 0.32f, 0), new(-0.22f, -0.49f, 0), 1.2f, "Chest", new(0, -0.15f, 0), 80, 30),
        ("UpperArmR", 'c', new(0.06f, 0.32f, 0), new(0.22f, -0.49f, 0), 1.2f, "Chest", new(0, -0.15f, 0), 80, 30),
        ("Head", 's', new(0.13f, 0, 0), new(0, -0.50f, 0), 1.5f, "Chest", new(0, -0.12f, 0), 35, 30),
        ("Chest", 'b', new(0.38f, 0.34f, 0.22f), new(0, -0.82f, 0), 4f, null, default, 0, 0),
        ("Pelvis", 'b', new(0.32f, 0.20f, 0.20f), new(0, -1.10f, 0), 3f, "Chest", new(0, 0.10f, 0), 30, 20),
        ("UpperLegL", 'c', new(0.08f, 0.44f, 0), new(-0.10f, -1.42f, 0), 1.8f, "Pelvis", new(0, 0.20f, 0), 60, 20),
        ("UpperLegR", 'c', new(0.08f, 0.44f, 0), new(0.10f, -1.42f, 0), 1.8f, "Pelvis", new(0, 0.20f, 0), 60, 20),
        ("LowerLegL", 'c', new(0.07f, 0.42f, 0), new(-0.10f, -1.86f, 0), 1.4f, "UpperLegL", new(0, 0.20f, 0), 60, 10),
        ("LowerLegR", 'c', new(0.07f, 0.42f, 0), new(0.10f, -1.86f, 0), 1.4f, "UpperLegR", new(0, 0.20f, 0), 60, 10),
    ];

    public static string Run(int figures, float grip, int seconds)
    {
        using var folder = new TemporaryFolder("hand-in-hand-ride-chain-");
        var engine = new Engine(new EngineOptions { Files = new AppFiles(folder.FullPath), Logger = Logger.Null, ScreenWidth = 540, ScreenHeight = 960 });
        PhysicsWorld.Of(engine).ParallelBodyThreshold = int.MaxValue;
        engine.MakeCurrent();
        var bar = new SceneObject("bar").Transform;
        bar.Position = new Vector3(0, 20, 0);
        var chain = new List<List<RigidBody>>();
        Transform holder = bar;
        var handAt = bar.Position;
        for (var f = 0; f < figures; f++)
        {
            var figure = Figure("figure" + f, handAt, holder);
            chain.Add(figure);
            var forearm = figure[2].Transform;
            holder = forearm;

            // The next hand grips the forearm from the side, level with the forearm's middle.
            handAt = forearm.Position + new Vector3(grip, 0, 0);
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{figures} figures, each gripping the forearm above {grip:0.00} u to the side of its centre");
        for (var second = 0; second <= seconds; second++)
        {
            if (second > 0)
            {
                for (var i = 0; i < 60; i++)
                {
                    engine.RunFrame(FrameTime);
                }
            }

            var joints = new List<BallSocketJoint>();
            engine.ActiveScene.FindAll(joints);
            var gap = 0f;
            foreach (var joint in joints)
            {
                gap = MathF.Max(gap, Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor));
            }

            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  {second,3} s: gap {gap * 100,5:0.0} cm");
            foreach (var figure in chain)
            {
                var energy = 0.0;
                var spin = 0f;
                var awake = 0;
                foreach (var rb in figure)
                {
                    if (rb.IsKinematic || rb.Body is not { } body)
                    {
                        continue;
                    }

                    energy += ChainRest.KineticEnergy(body);
                    spin = MathF.Max(spin, ((Vector3)body.AngularVelocity).Length());
                    awake += rb.IsSleeping ? 0 : 1;
                }

                text.Append(CultureInfo.InvariantCulture, $" {energy,9:0.000} J {spin,7:0.0} rad/s {awake,2} |");
            }
        }

        return text.ToString();
    }

    private static List<RigidBody> Figure(string name, Vector3 handAt, Transform holder)
    {
        var root = new SceneObject(name).Transform;
        root.SetParent(holder, false);
        root.Position = handAt - Parts[0].Position;
        var bodies = new Dictionary<string, RigidBody>();
        var list = new List<RigidBody>();
        foreach (var part in Parts)
        {
            var obj = new SceneObject(part.Name);
            obj.Transform.SetParent(root, false);
            obj.Transform.LocalPosition = part.Position;
            switch (part.Shape)
            {
                case 's':
                    var sphere = obj.AddComponent<SphereCollider>();
                    sphere.radius = part.Size.X;
                    sphere.IsTrigger = part.Name is "Left" or "Right";
                    break;
                case 'c':
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.radius = part.Size.X;
                    capsule.height = part.Size.Y;
                    break;
                default:
                    obj.AddComponent<BoxCollider>().size = part.Size;
                    break;
            }

            var rb = obj.AddComponent<RigidBody>();
            rb.Mass = part.Mass;
            rb.IsKinematic = part.Name == "Left";
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.6f;
            bodies[part.Name] = rb;
            list.Add(rb);
        }

        foreach (var part in Parts)
        {
            if (part.Parent is null)
            {
                continue;
            }

            var joint = bodies[part.Name].SceneObject.AddComponent<BallSocketJoint>();
            joint.connectedBody = bodies[part.Parent];
            joint.anchor = part.Anchor;
            joint.axis = Vector3.UnitY;
            joint.swingLimitDegrees = part.Swing;
            joint.twistLimitDegrees = part.Twist;
        }

        // The hand is held: the rest of the figure joins below it.
        root.SetParent(holder, true);
        return list;
    }
}
