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
/// Lets the bot win a level, then leaves the chain it built alone and watches it settle: every second, how many
/// bodies are still awake, how fast the fastest of them moves and turns, and how many touch another body. A
/// still chain should come to rest and fall asleep within a few seconds of the last link.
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

        /// <summary>The awake bodies at the last sample, the fastest first, with their speeds.</summary>
        public List<string> StillAwake { get; } = new();

        /// <summary>Contacts between two characters' bodies, counted once per frame they last, by how the two are linked.</summary>
        public Dictionary<string, int> Contacts { get; } = new();

        public int AwakeAtEnd => Samples.Count == 0 ? Bodies : Samples[^1].Awake;

        public override string ToString()
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"level {Level}: {(Won ? "won" : "not won")}, {Bodies} bodies");
            foreach (var (seconds, awake, speed, spin, touching) in Samples)
            {
                text.AppendLine();
                text.Append(CultureInfo.InvariantCulture, $"  {seconds,5:0.0} s after the last link: {awake,3} awake, fastest {speed,8:0.000} u/s {spin,8:0.000} rad/s, {touching,3} touching");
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
