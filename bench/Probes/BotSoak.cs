using System.Globalization;
using Platform;
using Platform.Diagnostics;
using Platform.Services;
using Platform.Storage;

namespace Bench.Probes;

/// <summary>
/// Lets the bot play many levels in a row on one engine and samples the managed heap (after a full collection)
/// and the working set as it goes. A sound run logs no error and its memory stays flat.
/// </summary>
public static class BotSoak
{
    /// <summary>What a run saw.</summary>
    public sealed class Report
    {
        public int Levels { get; set; }

        public int Won { get; set; }

        public int Errors { get; set; }

        public int Warnings { get; set; }

        public List<string> FirstErrors { get; } = new();

        /// <summary>
        /// (levels played, managed heap bytes after a full collection, working set bytes, sounds and vibrations the
        /// headless stand-ins hold on record), every sampled stretch.
        /// </summary>
        public List<(int Levels, long Heap, long WorkingSet, int Recorded)> Memory { get; } = new();

        /// <summary>Growth of the managed heap from the first sample to the last, in bytes.</summary>
        public long HeapGrowth => Memory.Count < 2 ? 0 : Memory[^1].Heap - Memory[0].Heap;

        public override string ToString()
        {
            var lines = new List<string>
            {
                $"{Levels} levels: {Won} won, {Levels - Won} lost; {Errors} errors, {Warnings} warnings logged",
            };
            lines.AddRange(FirstErrors.ConvertAll(e => "  error: " + e));
            foreach (var (levels, heap, workingSet, recorded) in Memory)
            {
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"  after {levels,5} levels: heap {heap / 1048576.0,7:0.00} MiB, working set {workingSet / 1048576.0,7:0.0} MiB, {recorded,7} sounds and vibrations on record"));
            }

            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  heap growth first to last sample: {HeapGrowth / 1048576.0:0.00} MiB"));
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Plays <paramref name="levels"/> levels from level 1, sampling memory every <paramref name="sampleEvery"/> levels.</summary>
    public static Report Run(int levels, int sampleEvery = 100, Action<string>? progress = null)
    {
        using var folder = new TemporaryFolder("hand-in-hand-soak-");
        var sink = new CountingLogSink();
        var report = new Report();
        BotRunner.Play(new AppFiles(folder.FullPath), new Logger(sink), levels, 1, PlayBot.Goal.Win, result =>
        {
            report.Levels++;
            report.Won += result.Won ? 1 : 0;
            if (report.Levels == 1 || report.Levels % sampleEvery == 0)
            {
                report.Memory.Add((report.Levels, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet, Recorded()));
                progress?.Invoke($"{report.Levels} levels played");
            }
        });
        report.Errors = sink.Errors;
        report.Warnings = sink.Warnings;
        report.FirstErrors.AddRange(sink.FirstErrors);
        return report;
    }

    // The headless stand-ins keep every sound and vibration for tests to read; a long run's heap grows with them.
    private static int Recorded()
    {
        if (Engine.CurrentOrNull is not { } engine)
        {
            return 0;
        }

        var services = engine.Services;
        return (services.Sound is RecordingSoundEffects sound ? sound.Played.Count : 0)
            + (services.Haptics is RecordingHaptics haptics ? haptics.Impulses.Count : 0);
    }
}
