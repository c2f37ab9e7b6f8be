using System.Globalization;
using System.Numerics;
using System.Text;
using Jitter2.LinearMath;
using Platform;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Scene;
using Platform.Storage;

namespace Bench.Probes;

/// <summary>
/// Lets the bot win a level, then leaves the chain it built alone and watches it settle: every second, how many
/// bodies are still awake, how fast the fastest of them moves and turns (which part that is, and how much of its turn
/// is about its own long axis), how many touch another body, and where the chain's kinetic energy sits by how far
/// down the chain each figure hangs. A still chain should come to rest and fall asleep within a few seconds of the
/// last link; a summary line gives the fastest turn of any frame from two seconds on, the awake bodies summed over
/// the frames and when the chain fell asleep.
/// </summary>
public static class ChainRest
{
    private const float FrameTime = 1f / 60f;

    /// <summary>One level's settling.</summary>
    public sealed class Report
    {
        public int Level { get; init; }

        public bool Won { get; set; }

        public int Bodies { get; set; }

        /// <summary>(seconds after the last link, awake bodies, fastest awake body in units/s, fastest turn in rad/s, bodies in contact).</summary>
        public List<(float Seconds, int Awake, float Speed, float Spin, int Touching)> Samples { get; } = new();

        /// <summary>Per sample: the fastest-turning part and the kinetic energy of the figures at each depth of the chain.</summary>
        public List<string> Details { get; } = new();

        /// <summary>The fastest turn of any awake body in any frame from two seconds after the last link on, in rad/s.</summary>
        public float PeakSpin { get; set; }

        /// <summary>Awake bodies summed over the frames after the last link, in body-seconds.</summary>
        public float AwakeBodySeconds { get; set; }

        /// <summary>Seconds after the last link from which every body slept to the end; null when some body was awake at the end.</summary>
        public float? SleptAfter { get; set; }

        /// <summary>One line: won, the peak turn, the awake body-seconds and when the chain fell asleep.</summary>
        public string Summary => string.Create(CultureInfo.InvariantCulture,
            $"level {Level,2}: {(Won ? "won" : "not won")}, {Bodies,3} bodies, peak turn {PeakSpin,7:0.0} rad/s, {AwakeBodySeconds,6:0} awake body-s, {(SleptAfter is { } s ? $"asleep after {s:0.0} s" : "awake at the end")}");

        /// <summary>The awake bodies at the last sample, the fastest first, with their speeds.</summary>
        public List<string> StillAwake { get; } = new();

        /// <summary>Contacts between two characters' bodies, counted once per frame they last, by how the two are linked.</summary>
        public Dictionary<string, int> Contacts { get; } = new();

        public int AwakeAtEnd => Samples.Count == 0 ? Bodies : Samples[^1].Awake;

        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"level {Level}: {(Won ? "won" : "not won")}, {Bodies} bodies");
            for (var i = 0; i < Samples.Count; i++)
            {
                var (seconds, awake, speed, spin, touching) = Samples[i];
                text.AppendLine();
                text.Append(CultureInfo.InvariantCulture, $"  {seconds,5:0.0} s after the last link: {awake,3} awake, fastest {speed,8:0.000} u/s {spin,8:0.000} rad/s, {touching,3} touching");
                if (i < Details.Count)
                {
                    text.AppendLine();
                    text.Append("        ").Append(Details[i]);
                }
            }

            foreach (var (kind, frames) in Contacts)
            {
                text.AppendLine();
                text.Append(CultureInfo.InvariantCulture, $"    contacts, {kind}: {frames} pair-frames");
            }

            foreach (var line in StillAwake)
            {
                text.AppendLine();
                text.Append("    awake: ").Append(line);
            }

            return text.ToString();
        }
    }

    /// <summary>Wins <paramref name="level"/> with the bot, then runs <paramref name="seconds"/> more seconds untouched.</summary>
    public static Report Run(int level, int seconds)
    {
        using var folder = new TemporaryFolder("hand-in-hand-chain-rest-");
        var engine = BotRunner.CreateEngine(new AppFiles(folder.FullPath), Logger.Null);
        engine.Store.SetInt(GameKeys.Level, level - 1);
        engine.LoadSceneNow(0);
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var report = new Report { Level = level };
        var game = engine.FindFirst<GameManager>()!;

        // Up to the last link; from then on nothing but the simulation moves the chain.
        for (var i = 0; i < 60 * 120 && game.playerCount < game.level.players.Count && Environment.GetEnvironmentVariable("PROBE_PASSIVE") != "1"; i++)
        {
            bot.BeforeFrame();
            engine.RunFrame(FrameTime);
        }

        report.Won = game.playerCount == game.level.players.Count;
        var bodies = new List<RigidBody>();
        for (var second = 0; second <= seconds; second++)
        {
            if (second > 0)
            {
                for (var i = 0; i < 60; i++)
                {
                    engine.RunFrame(FrameTime);
                    Measure(report, engine, second - 1 + ((i + 1) * FrameTime));
                    CountContacts(report, engine);
                    Trace(engine, second);
                }
            }

            bodies.Clear();
            engine.ActiveScene.FindAll(bodies);
            Sample(report, second, bodies, last: second == seconds);
        }

        return report;
    }

    /// <summary>Adds one frame to the peak turn, the awake body-seconds and the time of falling asleep.</summary>
    private static void Measure(Report report, Engine engine, float seconds)
    {
        var awake = 0;
        var spin = 0f;
        foreach (var body in PhysicsWorld.Of(engine).JitterWorld.RigidBodies.Active)
        {
            if (body.Tag is RigidBody)
            {
                awake++;
                spin = MathF.Max(spin, ((Vector3)body.AngularVelocity).Length());
            }
        }

        report.AwakeBodySeconds += awake * FrameTime;
        if (seconds >= 2f)
        {
            report.PeakSpin = MathF.Max(report.PeakSpin, spin);
        }

        report.SleptAfter = awake > 0 ? null : report.SleptAfter ?? seconds;
    }

    /// <summary>
    /// The fastest-turning awake part (its name, how many figures it hangs below, and how much of its turn is about its
    /// own long axis, local y), then the kinetic energy of the dynamic bodies of the figures at each depth of the chain
    /// (depth 1 hangs from the scenery, depth 2 from a figure of depth 1, ...), in joules.
    /// </summary>
    /// <summary>A body's kinetic energy, of its motion and of its turn, in joules.</summary>
    internal static double KineticEnergy(Jitter2.Dynamics.RigidBody body)
    {
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        JSymmetricMatrix.Inverse(body.Data.InverseInertiaWorld, out var inertia);
        return 0.5 * ((body.Mass * v.LengthSquared()) + Vector3.Dot(w, (Vector3)JVector.Transform(w, inertia)));
    }

    private static string Details(List<RigidBody> bodies)
    {
        RigidBody? fastest = null;
        var fastestSpin = 0f;
        var energies = new SortedDictionary<int, (double Energy, int Figures)>();
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || rb.IsKinematic)
            {
                continue;
            }

            Vector3 w = body.AngularVelocity;
            if (!rb.IsSleeping && w.Length() > fastestSpin)
            {
                fastestSpin = w.Length();
                fastest = rb;
            }

            var depth = DepthInChain(rb.Transform);
            var old = energies.GetValueOrDefault(depth);
            energies[depth] = (old.Energy + KineticEnergy(body), old.Figures + (rb.SceneObject.Name == "Chest" ? 1 : 0));
        }

        var text = new StringBuilder();
        if (fastest is not null)
        {
            Vector3 w = fastest.Body!.AngularVelocity;
            var axis = Vector3.Transform(Vector3.UnitY, (Quaternion)fastest.Body.Orientation);
            var twist = MathF.Abs(Vector3.Dot(w, axis)) / w.Length();
            text.Append(CultureInfo.InvariantCulture, $"fastest turn: {fastest.SceneObject.Name} at depth {DepthInChain(fastest.Transform)}, {twist * 100f:0}% about its own axis; energy by depth:");
        }
        else
        {
            text.Append("energy by depth:");
        }

        foreach (var (depth, (energy, figures)) in energies)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {depth} ({figures} figures) {energy:0.00} J");
        }

        return text.ToString();
    }

    /// <summary>How many linked figures a part hangs below, its own included.</summary>
    private static int DepthInChain(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth += p.SceneObject.Name.StartsWith("Linked by", StringComparison.Ordinal) ? 1 : 0;
        }

        return depth;
    }

    private static void Sample(Report report, float seconds, List<RigidBody> bodies, bool last)
    {
        var awake = 0;
        var touching = 0;
        var speed = 0f;
        var spin = 0f;
        var awakeBodies = new List<(float Speed, string Line)>();
        var simulated = 0;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            simulated++;
            if (body.Contacts.Count > 0)
            {
                touching++;
            }

            if (rb.IsSleeping)
            {
                continue;
            }

            awake++;
            var v = ((Vector3)body.Velocity).Length();
            var w = ((Vector3)body.AngularVelocity).Length();
            speed = MathF.Max(speed, v);
            spin = MathF.Max(spin, w);
            if (last)
            {
                awakeBodies.Add((v + w, string.Create(CultureInfo.InvariantCulture,
                    $"{PathOf(rb.Transform)}{(rb.IsKinematic ? " (kinematic)" : "")}: {v:0.0000} u/s, {w:0.0000} rad/s, rest {rb.RestTime:0.00} {body.Contacts.Count} contacts{Partners(body)}")));
            }
        }

        if (Environment.GetEnvironmentVariable("PROBE_PERCHAR") == "1")
        {
            var perChar = new SortedDictionary<string, (float V, float W, int N)>();
            foreach (var rb in bodies)
            {
                if (rb.Body is not { } body || rb.IsSleeping)
                {
                    continue;
                }

                var key = PathOf(rb.Transform.Parent!);
                var v = ((Vector3)body.Velocity).Length();
                var w = ((Vector3)body.AngularVelocity).Length();
                var old = perChar.GetValueOrDefault(key);
                perChar[key] = (MathF.Max(old.V, v), MathF.Max(old.W, w), old.N + 1);
            }

            foreach (var (key, (v, w, n)) in perChar)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {seconds,4} {n,2} awake {v,8:0.000} {w,8:0.000}  {key.Length,3} {key[Math.Max(0, key.Length - 70)..]}"));
            }
        }

        report.Bodies = simulated;
        report.Samples.Add((seconds, awake, speed, spin, touching));
        report.Details.Add(Details(bodies));
        if (last)
        {
            awakeBodies.Sort((a, b) => b.Speed.CompareTo(a.Speed));
            for (var i = 0; i < awakeBodies.Count && i < 30; i++)
            {
                report.StillAwake.Add(awakeBodies[i].Line);
            }
        }
    }

    /// <summary>Contacts between bodies of two characters, by how the characters are linked, summed over the frames.</summary>
    private static void CountContacts(Report report, Engine engine)
    {
        var world = PhysicsWorld.Of(engine).JitterWorld;
        foreach (var body in world.RigidBodies)
        {
            if (body.Tag is not RigidBody a)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                if (arbiter.Body1 != body || arbiter.Body2.Tag is not RigidBody b)
                {
                    continue;
                }

                var kind = Relation(a, b);
                report.Contacts[kind] = report.Contacts.GetValueOrDefault(kind) + 1;
            }
        }
    }

    private static string Relation(RigidBody a, RigidBody b)
    {
        var charA = a.Transform.Parent;
        var charB = b.Transform.Parent;
        if (charA == charB)
        {
            return "same character";
        }

        if (charA?.Parent == b.Transform || charB?.Parent == a.Transform)
        {
            return "a limb and the limb its character hangs from";
        }

        if (charA?.Parent?.Parent == charB || charB?.Parent?.Parent == charA)
        {
            return "a limb and another limb of the character above";
        }

        for (var t = charA?.Parent; t is not null; t = t.Parent)
        {
            if (t == charB)
            {
                return "a limb and a character further up";
            }
        }

        for (var t = charB?.Parent; t is not null; t = t.Parent)
        {
            if (t == charA)
            {
                return "a limb and a character further up";
            }
        }

        return "unrelated characters " + PathOf(charA!) + " | " + PathOf(charB!);
    }

    private static void Trace(Engine engine, int second)
    {
        var name = Environment.GetEnvironmentVariable("PROBE_TRACE");
        if (name is null || second < 20 || second > 24)
        {
            return;
        }

        var bodies = new List<RigidBody>();
        engine.ActiveScene.FindAll(bodies);
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || !PathOf(rb.Transform).EndsWith(name, StringComparison.Ordinal))
            {
                continue;
            }

            Vector3 w = body.AngularVelocity;
            Vector3 v = body.Velocity;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{engine.Clock.Time,8:0.000} {(rb.IsSleeping ? "z" : " ")} v {v.X,8:0.0000} {v.Y,8:0.0000} {v.Z,8:0.0000} w {w.X,8:0.0000} {w.Y,8:0.0000} {w.Z,8:0.0000} contacts {body.Contacts.Count} {Partners(body)}"));
        }
    }

    private static string Partners(Jitter2.Dynamics.RigidBody body)
    {
        var text = new StringBuilder();
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            text.Append(" [").Append(other.Tag switch
            {
                RigidBody rb => ShortPath(rb.Transform),
                Collider c => "static " + c.SceneObject.Name,
                _ => "?",
            }).Append(']');
        }

        return text.ToString();
    }

    private static string ShortPath(Transform t) => (t.Parent?.Parent?.SceneObject.Name ?? "-") + "/" + (t.Parent?.SceneObject.Name ?? "-") + "/" + t.SceneObject.Name;

    private static string PathOf(Transform t)
    {
        var path = t.SceneObject.Name;
        for (var p = t.Parent; p is not null && path.Length < 160; p = p.Parent)
        {
            path = p.SceneObject.Name + "/" + path;
        }

        return path;
    }
}
