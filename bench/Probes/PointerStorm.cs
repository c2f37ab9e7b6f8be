using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Bench.Probes;

/// <summary>
/// Throws random pointer events at the real game, a stretch per level: presses, drags of any length, releases
/// and odd coordinates (off the screen, huge, fractional, and NaN or infinite ones, which must be refused with an
/// argument error). After each stretch the bot takes over, and the level must end (won or lost) within the bot's
/// time limit; one that does not is stuck. A sound game logs no error, throws nothing else, and never sticks.
/// </summary>
public static class PointerStorm
{
    private const float FrameTime = 1f / 60f;
    private const int Width = 540;
    private const int Height = 960;

    private static readonly float[] OddCoordinates =
    [
        -1f, -0.5f, 0f, 0.25f, Width, Height, Width + 1, Height + 1, -5000f, 5000f, 1e6f, -1e6f, 1e30f, -1e30f,
        3.4e38f, -3.4e38f, float.Epsilon, 1e-30f,
    ];

    private static readonly float[] NonFinite = [float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>What a run saw.</summary>
    public sealed class Report
    {
        public int Events { get; set; }

        /// <summary>Non-finite positions refused with an argument error, as they should be.</summary>
        public int Refused { get; set; }

        public int Levels { get; set; }

        /// <summary>Levels that did not end within the time limit once the bot had taken over.</summary>
        public int Stuck { get; set; }

        public int Errors { get; set; }

        /// <summary>Warnings logged: bodies flung so hard that they left the simulation, each reported once.</summary>
        public int Warnings { get; set; }

        /// <summary>Exceptions that reached the caller, other than the refusals.</summary>
        public int Thrown { get; set; }

        public List<string> FirstErrors { get; } = new();

        public List<string> FirstWarnings { get; } = new();

        public bool Clean => Stuck == 0 && Errors == 0 && Thrown == 0;

        public override string ToString() =>
            string.Join(Environment.NewLine, [
                $"{Events} pointer events over {Levels} levels: {Refused} non-finite ones refused, {Thrown} other exceptions, {Errors} errors and {Warnings} warnings logged, {Stuck} stuck levels",
                .. FirstErrors.ConvertAll(e => "  error: " + e),
                .. FirstWarnings.ConvertAll(w => "  warning: " + w),
            ]);
    }

    /// <summary>Sends <paramref name="events"/> events, <paramref name="perLevel"/> in each level, from <paramref name="seed"/>.</summary>
    public static Report Run(int events, int seed, int perLevel = 500, Action<string>? progress = null)
    {
        using var folder = new TemporaryFolder("hand-in-hand-storm-");
        var sink = new CountingLogSink();
        var (engine, _) = GameBoot.CreateEngine(new AppFiles(folder.FullPath), new Logger(sink), Width, Height);
        engine.Store.SetInt(GameKeys.Level, 0);
        engine.LoadSceneNow(0);
        var random = new Random(seed);
        var report = new Report();
        var pointer = engine.Pointer;
        while (report.Events < events)
        {
            var scene = engine.ActiveScene;
            report.Levels++;
            for (var i = 0; i < perLevel && report.Events < events; i++)
            {
                report.Events++;
                try
                {
                    if (Send(pointer, random))
                    {
                        report.Refused++;
                    }

                    engine.RunFrame(FrameTime);
                }
                catch (Exception ex)
                {
                    report.Thrown++;
                    Keep(report, $"{ex.GetType().Name}: {ex.Message}");
                }
            }

            // The bot finishes the level from wherever the storm left it, with the tuning panel (which the storm
            // may have opened, and which takes every touch) closed as a player would close it.
            pointer.IsPressed = false;
            if (engine.FindFirst<UIManager>() is { } ui && ui.testpanel.ActiveSelf)
            {
                ui.HomeButton();
            }

            // The debug menu likewise takes every touch while open, and its slider may have stopped time.
            if (engine.FindFirst<DebugManager>() is { } debug)
            {
                debug.ResetTimeScale();
                debug.CloseDebugMenu();
            }

            var bot = new PlayBot(engine, PlayBot.Goal.Win);
            var frames = (int)(BotRunner.LevelTimeLimit / FrameTime);
            var ended = false;
            for (var f = 0; f < frames && !ended; f++)
            {
                try
                {
                    bot.BeforeFrame();
                    engine.RunFrame(FrameTime);
                }
                catch (Exception ex)
                {
                    report.Thrown++;
                    Keep(report, $"{ex.GetType().Name}: {ex.Message}");
                }

                ended = engine.ActiveScene != scene;
            }

            report.Stuck += ended ? 0 : 1;
            progress?.Invoke($"{report.Events} events, {report.Levels} levels");
        }

        report.Errors = sink.Errors;
        report.Warnings = sink.Warnings;
        report.FirstWarnings.AddRange(sink.FirstWarnings);
        foreach (var line in sink.FirstErrors)
        {
            Keep(report, line);
        }

        return report;
    }

    // One random event; true when it was a non-finite position and the pointer refused it, as it must.
    private static bool Send(Platform.Input.PointerState pointer, Random random)
    {
        var roll = random.Next(100);
        if (roll < 15)
        {
            pointer.IsPressed = !pointer.IsPressed;
            return false;
        }

        var at = pointer.Position;
        var next = roll switch
        {
            < 45 => new Vector2(random.NextSingle() * Width, random.NextSingle() * Height),
            < 70 => at + new Vector2((random.NextSingle() - 0.5f) * 200f, (random.NextSingle() - 0.5f) * 200f),
            < 85 => at + (new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * MathF.Pow(10f, random.Next(2, 7))),
            < 97 => new Vector2(Pick(random), Pick(random)),
            _ => new Vector2(NonFinite[random.Next(NonFinite.Length)], random.NextSingle() * Height),
        };

        pointer.IsPresent = true;
        if (!float.IsFinite(next.X) || !float.IsFinite(next.Y))
        {
            try
            {
                pointer.Position = next;
            }
            catch (ArgumentOutOfRangeException)
            {
                return true;
            }

            throw new InvalidOperationException($"The pointer took the position {next}.");
        }

        pointer.Position = next;
        if (random.Next(4) == 0)
        {
            pointer.IsPressed = true;
        }

        return false;
    }

    private static float Pick(Random random) =>
        random.Next(3) == 0 ? random.NextSingle() * Width : OddCoordinates[random.Next(OddCoordinates.Length)];

    private static void Keep(Report report, string line)
    {
        if (report.FirstErrors.Count < 5)
        {
            report.FirstErrors.Add(line);
        }
    }
}
