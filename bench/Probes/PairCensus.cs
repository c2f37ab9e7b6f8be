using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bench.Probes;

/// <summary>
/// What Jitter's narrow phase passes over while the bot wins a level. After every step the dynamic tree's potential
/// pairs (those the next step walks through) are sorted by kind: a trigger in it, both bodies asleep or static, two
/// bodies joined by a joint, bodies of different ride levels, two parts of one figure, two figures, a body and the
/// static world. For each kind: how many pairs the tree holds, how many of those have tight boxes that overlap (the
/// ones handed to the filters), and how many have a contact. The pairs of round shapes are tested by our filter;
/// the others go to Jitter's general test unless a quick gap test proves them apart; the general test is timed here
/// per pair of part names, with how often it finds a contact and how often the gap test spared it. The walk over the pair set's
/// slots is timed too, with and without the pairs.
/// </summary>
public static class PairCensus
{
    private const float FrameTime = 1f / 60f;

    private static readonly string[] Kinds =
    [
        "trigger", "asleep or static", "jointed", "other ride level", "same figure", "figure-figure", "body-static",
    ];

    private static readonly FieldInfo PairSetField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static string Run(int level)
    {
        using var folder = new TemporaryFolder("hand-in-hand-pair-census-");
        var engine = BotRunner.CreateEngine(new AppFiles(folder.FullPath), Logger.Null);
        var world = PhysicsWorld.Of(engine).JitterWorld;
        var held = new long[Kinds.Length];
        var handed = new long[Kinds.Length];
        var touching = new long[Kinds.Length];
        var jointed = new HashSet<(JRigidBody, JRigidBody)>();
        var joints = new List<BallSocketJoint>();
        var tested = new Dictionary<string, (long Count, long Ticks, long Touching, long Skipped)>();
        long steps = 0;
        long slots = 0;
        long walkTicks = 0;
        Action<IDynamicTreeProxy, IDynamicTreeProxy> nothing = static (_, _) => { };

        engine.Store.SetInt(GameKeys.Level, level - 1);
        engine.LoadSceneNow(0);
        engine.RunFrame(FrameTime);
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        var ui = engine.FindFirst<UIManager>()!;
        for (var i = 0; i < 60 * 120 && !ui.WinPanel.ActiveSelf; i++)
        {
            bot.BeforeFrame();
            engine.RunFrame(FrameTime);
            steps++;
            jointed.Clear();
            joints.Clear();
            engine.ActiveScene.FindAll(joints);
            foreach (var j in joints)
            {
                if (j.Body1 is { } b1 && j.Body2 is { } b2)
                {
                    jointed.Add((b1, b2));
                    jointed.Add((b2, b1));
                }
            }

            var start = Stopwatch.GetTimestamp();
            world.DynamicTree.EnumerateOverlaps(nothing, false);
            walkTicks += Stopwatch.GetTimestamp() - start;
            slots += world.DynamicTree.HashSetInfo.TotalSize;
            CountHeld(world.DynamicTree, jointed, held);
            world.DynamicTree.EnumerateOverlaps(
                (a, b) =>
                {
                    var kind = Classify(a, b, jointed);
                    handed[kind]++;
                    var sa = (RigidBodyShape)a;
                    var sb = (RigidBodyShape)b;
                    if (HasContact(sa.RigidBody, sb.RigidBody))
                    {
                        touching[kind]++;
                    }

                    if (kind >= 4 && !(IsRound(sa) && IsRound(sb)))
                    {
                        TimeGeneralTest(sa, sb, kind, tested);
                    }
                },
                false);
        }

        var emptyWalk = TimeEmptyWalk(nothing);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"level {level}: {steps} steps; the walk over {slots / (double)steps:0} slots takes {Micro(walkTicks) / steps:0.0} us a step ({emptyWalk:0.0} us with no pair)");
        text.AppendLine();
        text.Append("  kind                 held  handed  touching (pairs per step)");
        for (var k = 0; k < Kinds.Length; k++)
        {
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  {Kinds[k],-18} {held[k] / (double)steps,6:0.0}  {handed[k] / (double)steps,6:0.0}  {touching[k] / (double)steps,6:0.0}");
        }

        text.AppendLine();
        text.Append("  Jitter's general test, by part names:");
        foreach (var (name, (count, ticks, touches, skipped)) in tested.OrderByDescending(e => e.Value.Ticks).Take(10))
        {
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"    {name,-40} {count / (double)steps,6:0.00} a step, {Micro(ticks) / count,6:0.00} us each, {touches * 100.0 / count,3:0} % touching, {skipped * 100.0 / count,3:0} % proven apart first");
        }

        return text.ToString();
    }

    private static void CountHeld(DynamicTree tree, HashSet<(JRigidBody, JRigidBody)> jointed, long[] held)
    {
        // The pair set is Jitter's own; a probe may look inside it.
        var set = PairSetField.GetValue(tree)!;
        var slotArray = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var pairType = slotArray.GetType().GetElementType()!;
        var id1 = pairType.GetField("ID1", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance)!;
        var id2 = pairType.GetField("ID2", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance)!;
        var nodes = tree.Nodes;
        foreach (var slot in slotArray)
        {
            var first = (int)id1.GetValue(slot)!;
            var second = (int)id2.GetValue(slot)!;
            if ((first != 0 || second != 0) && nodes[first].Proxy is { } a && nodes[second].Proxy is { } b)
            {
                held[Classify(a, b, jointed)]++;
            }
        }
    }

    private static void TimeGeneralTest(RigidBodyShape a, RigidBodyShape b, int kind, Dictionary<string, (long Count, long Ticks, long Touching, long Skipped)> tested)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        var start = Stopwatch.GetTimestamp();
        var touches = NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out _, out _, out _, out _);
        var spent = Stopwatch.GetTimestamp() - start;
        var na = Name(a);
        var nb = Name(b);
        var name = string.CompareOrdinal(na, nb) < 0 ? $"{Kinds[kind]}: {na}-{nb}" : $"{Kinds[kind]}: {nb}-{na}";
        var seen = tested.GetValueOrDefault(name);
        tested[name] = (seen.Count + 1, seen.Ticks + spent, seen.Touching + (touches ? 1 : 0), seen.Skipped + (ShapeGap.Apart(a, b) ? 1 : 0));
    }

    private static double TimeEmptyWalk(Action<IDynamicTreeProxy, IDynamicTreeProxy> nothing)
    {
        var empty = new Jitter2.World();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < 1000; i++)
        {
            empty.DynamicTree.EnumerateOverlaps(nothing, false);
        }

        return Micro(Stopwatch.GetTimestamp() - start) / 1000;
    }

    private static bool HasContact(JRigidBody a, JRigidBody b)
    {
        foreach (var arbiter in a.Contacts)
        {
            if (arbiter.Body1 == b || arbiter.Body2 == b)
            {
                return true;
            }
        }

        return false;
    }

    private static int Classify(IDynamicTreeProxy a, IDynamicTreeProxy b, HashSet<(JRigidBody, JRigidBody)> jointed)
    {
        if (a is IColliderShape { IsTrigger: true } || b is IColliderShape { IsTrigger: true })
        {
            return 0;
        }

        var ba = ((RigidBodyShape)a).RigidBody;
        var bb = ((RigidBodyShape)b).RigidBody;
        if ((!ba.IsActive && !bb.IsActive) || (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static))
        {
            return 1;
        }

        if (jointed.Contains((ba, bb)))
        {
            return 2;
        }

        if (ba.Tag is Platform.Physics.RigidBody ra && bb.Tag is Platform.Physics.RigidBody rb)
        {
            if (ra.RideLevel != rb.RideLevel)
            {
                return 3;
            }

            return ra.Transform.Parent == rb.Transform.Parent ? 4 : 5;
        }

        return 6;
    }

    private static bool IsRound(RigidBodyShape shape) => shape is ColliderSphereShape or ColliderCapsuleShape;

    private static string Name(RigidBodyShape shape) => shape is IColliderShape s ? s.Owner.SceneObject.Name : shape.GetType().Name;

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
