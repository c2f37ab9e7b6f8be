using System.Globalization;
using System.Text;
using Platform;
using Platform.Physics;
using Platform.Storage;
using Platform.Tests.Physics;
using Logger = Platform.Diagnostics.Logger;

namespace Bench.Probes;

/// <summary>
/// How far the joints of the joint test's ragdoll open while its hand swings it about, under given solver settings:
/// the test's own swing, and thirty more on the same path at 0.70 to 1.40 times its pace from two starting points.
/// One swing's worst gap is a peak of a chaotic motion, so a setting is judged by the spread as well.
/// </summary>
public static class JointSwing
{
    /// <summary>The widest gap, in units, the design allows a joint of a swung figure (the joint test asserts twice that).</summary>
    public const float Bar = 0.015f;

    private const float FrameTime = 1f / 60f;
    private const int Steps = 600;

    /// <summary>Solver settings: Jitter's substeps and iterations, and the position correction of the sockets and of the limits.</summary>
    public readonly record struct Settings(int Substeps, int Iterations, int Relaxation, float SocketBias, float LimitBias);

    /// <summary>One swing: the widest joint gap and the fastest part seen over its steps, and the mean over steps of the widest gap.</summary>
    public readonly record struct Swing(float Pace, float Start, float Worst, float MeanWorst, float FastestPart);

    public sealed class Report
    {
        public required Settings Settings { get; init; }

        public required Swing Test { get; init; }

        public required List<Swing> Others { get; init; }

        public bool HoldsBar => Test.Worst <= Bar;

        public override string ToString()
        {
            var worst = Others.Select(s => s.Worst).Order().ToList();
            var text = new StringBuilder();
            var s = Settings;
            text.Append(CultureInfo.InvariantCulture, $"{s.Substeps} substeps x ({s.Iterations} iterations, {s.Relaxation} relaxation), socket bias {s.SocketBias}, limit bias {s.LimitBias}");
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  the test's swing: widest joint gap {Test.Worst * 100:0.00} cm (bar {Bar * 100:0.0} cm: {(HoldsBar ? "held" : "missed")}), {Test.MeanWorst * 100:0.00} cm in the mean step, fastest part {Test.FastestPart:0.0} m/s");
            text.AppendLine();
            text.Append(CultureInfo.InvariantCulture, $"  {Others.Count} other swings: widest gap {worst[worst.Count / 2] * 100:0.00} cm in the median one, {worst[(int)(worst.Count * 0.9)] * 100:0.00} cm at the 90th percentile, {worst[^1] * 100:0.00} cm at worst; {Others.Average(o => o.MeanWorst) * 100:0.00} cm in the mean step; fastest part {Others.Max(o => o.FastestPart):0.0} m/s");
            return text.ToString();
        }
    }

    public static Report Run(Settings settings)
    {
        var others = new List<Swing>();
        for (var i = 0; i < 15; i++)
        {
            var pace = 0.70f + (0.05f * i);
            others.Add(Run(settings, pace, 0f));
            others.Add(Run(settings, pace, 1.7f));
        }

        return new Report { Settings = settings, Test = Run(settings, 1f, 0f), Others = others };
    }

    /// <summary>Swings the ragdoll along <see cref="Ragdoll.SwingPath"/> at <paramref name="pace"/> times its speed, from <paramref name="start"/> seconds into the path.</summary>
    public static Swing Run(Settings settings, float pace, float start)
    {
        using var folder = new TemporaryFolder("hand-in-hand-joint-swing-");
        var engine = new Engine(new EngineOptions { Files = new AppFiles(folder.FullPath), Logger = Logger.Null });
        var physics = PhysicsWorld.Of(engine);
        physics.SubstepCount = settings.Substeps;
        physics.SolverIterations = settings.Iterations;
        physics.RelaxationIterations = settings.Relaxation;
        var doll = Ragdoll.Build(Ragdoll.SwingPath(start));
        var worst = 0f;
        var sum = 0.0;
        var fastest = 0f;
        for (var i = 0; i < Steps; i++)
        {
            doll.Hand.Transform.Position = Ragdoll.SwingPath(start + (pace * i * FrameTime));
            engine.RunFrame(FrameTime);
            if (i == 0)
            {
                // The joints connect in the first step, at rest, before they can open.
                foreach (var joint in doll.Joints)
                {
                    if (joint.Socket is LimitedSocket joined)
                    {
                        joined.SocketBias = settings.SocketBias;
                        joined.LimitBias = settings.LimitBias;
                    }
                    else
                    {
                        ((Jitter2.Dynamics.Constraints.BallSocket)joint.Socket!).Bias = settings.SocketBias;
                        joint.Cone!.Bias = settings.LimitBias;
                        joint.Twist!.Bias = settings.LimitBias;
                    }
                }
            }

            var gap = doll.AnyNaN() ? float.PositiveInfinity : doll.MaxAnchorSeparation();
            worst = MathF.Max(worst, gap);
            sum += gap;
            fastest = MathF.Max(fastest, doll.MaxSpeed());
        }

        return new Swing(pace, start, worst, (float)(sum / Steps), fastest);
    }
}
