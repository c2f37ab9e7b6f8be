using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Jitter2.Collision;
using Platform.Diagnostics;
using Platform.Physics;
using Platform.Storage;
using World = Jitter2.World;

namespace Bench.Probes;

/// <summary>
/// Where a level's frame time goes: the bot wins a level, and the wall time of its frames is split into the stages
/// of Jitter's step (as the world reports them after every step, the broad phase also as the dynamic tree splits it)
/// and everything else, with the awake bodies and the contacts counted per step, and the widest joint gaps after each
/// frame. The time outside Jitter is also given in this thread's CPU time (the frame's, less that from the start to the
/// end of Jitter's step), which other loads on the machine do not stretch.
/// </summary>
public static class StepCost
{
    private const float FrameTime = 1f / 60f;

    /// <summary>Linux's clock of the CPU time spent by the calling thread.</summary>
    private const int ThreadCpuClock = 3;

    public static string Run(int level, int repeats, bool compareJoints = false, bool timeline = false)
    {
        using var folder = new TemporaryFolder("hand-in-hand-step-cost-");
        var engine = BotRunner.CreateEngine(new AppFiles(folder.FullPath), Logger.Null);
        var physics = PhysicsWorld.Of(engine);
        var world = physics.JitterWorld;
        var stages = new double[(int)World.Timings.Last];
        var treeStages = new double[(int)DynamicTree.Timings.Last];
        double frameMs = 0;
        double cpuMs = 0;
        double jitterCpuMs = 0;
        double stepStartCpu = 0;
        long frames = 0;
        long awake = 0;
        long contacts = 0;
        long resizes = 0;
        long pairs = 0;
        long slots = 0;
        var sideCpuMs = new double[2];
        var sideFrames = new long[2];
        float simulated = 0f;
        var joints = new List<BallSocketJoint>();
        var separations = new List<float>();
        var kinematicSeparations = new List<float>();
        var bot = new PlayBot(engine, PlayBot.Goal.Win);
        // Half seconds of a play, the last one holding whatever runs longer.
        const int Halves = 240;
        var halfCpuMs = new double[Halves];
        var halfAwake = new long[Halves];
        var halfFrames = new long[Halves];
        var halfStages = new double[Halves, (int)World.Timings.Last];

        // Jitter's first and last step events bound its step; what its substep events run (the riders' following) is inside.
        world.PreStep += _ => stepStartCpu = ThreadCpuMs();
        world.PostStep += _ => jitterCpuMs += ThreadCpuMs() - stepStartCpu;
        // Two plays first to compile the code on the way, then the measured ones.
        for (var r = -2; r < repeats; r++)
        {
            if (r == 0)
            {
                Array.Clear(stages);
                Array.Clear(treeStages);
                frameMs = 0;
                cpuMs = 0;
                jitterCpuMs = 0;
                frames = 0;
                awake = 0;
                contacts = 0;
                resizes = 0;
                pairs = 0;
                slots = 0;
                Array.Clear(sideCpuMs);
                Array.Clear(sideFrames);
                simulated = 0f;
                Array.Clear(halfCpuMs);
                Array.Clear(halfAwake);
                Array.Clear(halfFrames);
                Array.Clear(halfStages);
                separations.Clear();
                kinematicSeparations.Clear();
            }

            // Compared: every other play joins its figures with Jitter's three constraints a joint instead of one.
            physics.JoinsWithSeparateConstraints = compareJoints && (r & 1) == 1;
            engine.Store.SetInt(GameKeys.Level, level - 1);
            engine.LoadSceneNow(0);
            engine.RunFrame(FrameTime);
            bot.Reset();
            var ui = engine.FindFirst<UIManager>()!;
            var start = engine.Clock.Time;
            for (var i = 0; i < 60 * 120 && !ui.WinPanel.ActiveSelf; i++)
            {
                bot.BeforeFrame();
                var resized = physics.ShapeResizeCount;
                var cpu = ThreadCpuMs();
                var watch = Stopwatch.StartNew();
                engine.RunFrame(FrameTime);
                frameMs += watch.Elapsed.TotalMilliseconds;
                var frameCpu = ThreadCpuMs() - cpu;
                cpuMs += frameCpu;
                frames++;
                var half = Math.Min(i / 30, Halves - 1);
                var side = physics.JoinsWithSeparateConstraints ? 1 : 0;
                sideCpuMs[side] += frameCpu;
                sideFrames[side]++;
                for (var s = 0; s < stages.Length; s++)
                {
                    stages[s] += world.DebugTimings[s];
                    halfStages[half, s] += world.DebugTimings[s];
                }

                for (var s = 0; s < treeStages.Length; s++)
                {
                    treeStages[s] += world.DynamicTree.DebugTimings[s];
                }

                resizes += physics.ShapeResizeCount - resized;
                awake += world.RigidBodies.Active.Length;
                halfCpuMs[half] += frameCpu;
                halfAwake[half] += world.RigidBodies.Active.Length;
                halfFrames[half]++;
                contacts += world.RawData.ActiveContacts.Length;
                var (gap, kinematicGap) = WidestJoints(engine, joints);
                separations.Add(gap);
                kinematicSeparations.Add(kinematicGap);
                pairs += world.DynamicTree.HashSetInfo.Count;
                slots += world.DynamicTree.HashSetInfo.TotalSize;
            }

            simulated += engine.Clock.Time - start;
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"level {level}: {simulated / repeats:0.0} s simulated, {frameMs / repeats:0.0} ms per play ({simulated / (frameMs / 1000):0} x real time; {simulated / (cpuMs / 1000):0} x on this thread's CPU time, which other loads on the machine do not stretch), {frameMs * 1000 / frames:0} us per frame ({cpuMs * 1000 / frames:0} us of this thread's CPU time), {awake / (double)frames:0.0} awake bodies, {contacts / (double)frames:0.0} contacts per step, {pairs / (double)frames:0} potential pairs in {slots / (double)frames:0} slots, {resizes / (double)frames:0.0} shapes resized or moved on their bodies per step");
        AppendGaps(text, "between dynamic bodies", separations);
        AppendGaps(text, "to a kinematic hand", kinematicSeparations);
        var jitter = 0.0;
        for (var s = 0; s < stages.Length; s++)
        {
            jitter += stages[s];
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  {(World.Timings)s,-18} {stages[s] * 1000 / frames,7:0.0} us  {stages[s] / frameMs * 100,5:0.0} %");
            if ((World.Timings)s == World.Timings.BroadPhase)
            {
                for (var t = 0; t < treeStages.Length; t++)
                {
                    text.AppendLine();
                    text.Append(CultureInfo.InvariantCulture, $"    {(DynamicTree.Timings)t,-20} {treeStages[t] * 1000 / frames,5:0.0} us");
                }
            }
        }

        if (timeline)
        {
            // Per half second of the play: CPU time and awake bodies per frame, and the stages of Jitter's step that take 5 us or more.
            for (var h = 0; h < Halves && halfFrames[h] > 0; h++)
            {
                text.AppendLine();
                text.Append(CultureInfo.InvariantCulture, $"  at {h * 0.5,4:0.0} s: {halfCpuMs[h] * 1000 / halfFrames[h],5:0} us of CPU per frame, {halfAwake[h] / (double)halfFrames[h],5:0.0} awake bodies;");
                for (var s = 0; s < (int)World.Timings.Last; s++)
                {
                    var us = halfStages[h, s] * 1000 / halfFrames[h];
                    if (us >= 5)
                    {
                        text.Append(CultureInfo.InvariantCulture, $" {(World.Timings)s} {us:0}");
                    }
                }
            }
        }

        if (compareJoints)
        {
            var joined = sideCpuMs[0] * 1000 / sideFrames[0];
            var separate = sideCpuMs[1] * 1000 / sideFrames[1];
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  plays alternating: {joined:0.0} us of CPU per frame with one constraint a joint, {separate:0.0} us with Jitter's three (ratio {joined / separate:0.000})");
        }

        text.AppendLine();
        text.Append(CultureInfo.InvariantCulture, $"  {"outside Jitter",-18} {(frameMs - jitter) * 1000 / frames,7:0.0} us  {(frameMs - jitter) / frameMs * 100,5:0.0} %");
        text.AppendLine();
        text.Append(CultureInfo.InvariantCulture, $"  {"outside Jitter, CPU",-18} {(cpuMs - jitterCpuMs) * 1000 / frames,7:0.0} us  {(cpuMs - jitterCpuMs) / cpuMs * 100,5:0.0} % of the thread's CPU time ({cpuMs * 1000 / frames:0} us per frame)");
        return text.ToString();
    }

    /// <summary>
    /// The largest distance, in units, between the two sides of any connected joint's pivot after a frame: among
    /// joints between two dynamic bodies, and among joints to a kinematic body (a held or linked hand). A throw
    /// opens the thrown hand's joint by tens of centimetres: the rise carries the figure's parts on ahead of the
    /// kinematic hand, and once the hand is let go the joint pulls it back over a few tenths of a second.
    /// </summary>
    private static (float Dynamic, float Kinematic) WidestJoints(Platform.Engine engine, List<BallSocketJoint> joints)
    {
        joints.Clear();
        engine.ActiveScene.FindAll(joints);
        var dynamic = 0f;
        var kinematic = 0f;
        foreach (var joint in joints)
        {
            if (!joint.IsConnected)
            {
                continue;
            }

            var gap = System.Numerics.Vector3.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor);
            if (joint.GetComponent<RigidBody>()!.IsKinematic || joint.connectedBody is not { IsKinematic: false })
            {
                kinematic = MathF.Max(kinematic, gap);
            }
            else
            {
                dynamic = MathF.Max(dynamic, gap);
            }
        }

        return (dynamic, kinematic);
    }

    private static void AppendGaps(StringBuilder text, string kind, List<float> gaps)
    {
        gaps.Sort();
        text.AppendLine();
        text.Append(CultureInfo.InvariantCulture, $"  widest joint gap {kind}: {gaps[^1] * 100:0.00} cm at worst, {gaps[(int)(gaps.Count * 0.99)] * 100:0.00} cm at the 99th percentile of frames, {gaps[gaps.Count / 2] * 100:0.00} cm at the median");
    }

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var time) != 0)
        {
            return 0;
        }

        return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
