using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform.Desktop;

namespace Bench.Probes;

/// <summary>
/// Starts a published build of the game again and again in the current display, each time for one frame with
/// <c>--report-startup</c>, and times each start from just before the process was started to the moment the game
/// says its first frame was shown (its buffers swapped). Every other start also saves a screenshot of that frame,
/// which shows what the export adds. Prints each start and then the median and spread of each moment.
/// </summary>
/// <remarks>
/// The clock is this program's: the game reports its moments as Unix times, so process creation and the
/// runtime's own start count too. Starts alternate between the two kinds, so a change in the machine's load
/// falls on both alike; the load average is printed with the figures.
/// </remarks>
public static class StartupProbe
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(1);

    /// <summary>What the starts measured.</summary>
    public sealed class Report
    {
        /// <summary>Starts that failed (no report line, or an exit code other than 0), with what they printed.</summary>
        public List<string> Failures { get; } = new();

        /// <summary>Per start without a screenshot: each moment, in ms after the process was started.</summary>
        public List<Dictionary<string, double>> Plain { get; } = new();

        /// <summary>Per start with a screenshot of the first frame.</summary>
        public List<Dictionary<string, double>> WithScreenshot { get; } = new();

        public string LoadBefore { get; set; } = "";

        public string LoadAfter { get; set; } = "";

        /// <summary>The median time to the first frame shown, without a screenshot, in ms.</summary>
        public double MedianPresented => Median(Values(Plain, StartupTimeline.Presented));

        public override string ToString()
        {
            var lines = new List<string>
            {
                $"{Plain.Count + WithScreenshot.Count} starts, {Failures.Count} failed; load average before {LoadBefore}, after {LoadAfter}",
                Summary("first frame shown", Values(Plain, StartupTimeline.Presented)),
                Summary("with a screenshot: first frame shown", Values(WithScreenshot, StartupTimeline.Presented)),
                Summary("with a screenshot: screenshot written", Values(WithScreenshot, "screenshot")),
                "median moments without a screenshot (ms after the process was started): " + Moments(Plain),
            };
            lines.AddRange(Failures.ConvertAll(f => "  failed: " + f));
            return string.Join(Environment.NewLine, lines);
        }

        private static List<double> Values(List<Dictionary<string, double>> runs, string moment)
        {
            var values = new List<double>(runs.Count);
            foreach (var run in runs)
            {
                if (run.TryGetValue(moment, out var ms))
                {
                    values.Add(ms);
                }
            }

            return values;
        }

        private static string Summary(string what, List<double> values)
        {
            if (values.Count == 0)
            {
                return $"{what}: no figures";
            }

            values.Sort();
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{what}: median {Median(values):0} ms, middle half {Quantile(values, 0.25):0}–{Quantile(values, 0.75):0} ms, range {values[0]:0}–{values[^1]:0} ms over {values.Count} starts");
        }

        private static string Moments(List<Dictionary<string, double>> runs)
        {
            if (runs.Count == 0)
            {
                return "none";
            }

            var parts = new List<string>();
            foreach (var name in runs[0].Keys)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {Median(Values(runs, name)):0}"));
            }

            return string.Join(", ", parts);
        }

        private static double Median(List<double> values)
        {
            if (values.Count == 0)
            {
                return double.NaN;
            }

            values.Sort();
            return Quantile(values, 0.5);
        }

        private static double Quantile(List<double> sorted, double q)
        {
            var at = q * (sorted.Count - 1);
            var low = (int)Math.Floor(at);
            var high = Math.Min(low + 1, sorted.Count - 1);
            return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
        }
    }

    /// <summary>The release folder the README's publish command makes for this machine, looked for upwards from here.</summary>
    public static string? FindRelease()
    {
        var relative = Path.Combine("release", RuntimeInformation.RuntimeIdentifier);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(candidate, ExecutableName)))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Starts the build in <paramref name="release"/> <paramref name="rounds"/> times without a screenshot and as often with one, alternately.</summary>
    public static Report Run(string release, int rounds, Action<string>? progress = null)
    {
        var executable = Path.GetFullPath(Path.Combine(release, ExecutableName));
        if (!File.Exists(executable))
        {
            throw new FileNotFoundException($"No game executable in {release}.", executable);
        }

        using var folder = new TemporaryFolder("hand-in-hand-startup-");
        var report = new Report { LoadBefore = LoadAverage() };
        for (var round = 0; round < rounds; round++)
        {
            foreach (var withShot in new[] { false, true })
            {
                var shot = withShot ? Path.Combine(folder.FullPath, $"first-{round}.png") : null;
                var moments = StartOnce(executable, Path.Combine(folder.FullPath, "data"), shot, out var failure);
                if (moments is null)
                {
                    report.Failures.Add(failure!);
                    progress?.Invoke($"start {round + 1}{(withShot ? " with a screenshot" : "")}: failed");
                    continue;
                }

                (withShot ? report.WithScreenshot : report.Plain).Add(moments);
                progress?.Invoke(string.Create(
                    CultureInfo.InvariantCulture,
                    $"start {round + 1}{(withShot ? " with a screenshot" : "")}: first frame shown {moments.GetValueOrDefault(StartupTimeline.Presented, double.NaN):0} ms{(withShot ? $", screenshot written {moments.GetValueOrDefault("screenshot", double.NaN):0} ms" : "")}"));
            }
        }

        report.LoadAfter = LoadAverage();
        return report;
    }

    private static string ExecutableName => OperatingSystem.IsWindows() ? "Game.exe" : "Game";

    private static Dictionary<string, double>? StartOnce(string executable, string data, string? shot, out string? failure)
    {
        var start = new ProcessStartInfo(executable)
        {
            WorkingDirectory = Path.GetDirectoryName(data)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--frames", "1", "--fixed-frames", "--report-startup" })
        {
            start.ArgumentList.Add(arg);
        }

        // A player's start names no data folder (and so has none to check): where the system says application data
        // goes is pointed at a folder of the probe's instead, so the player's own progress and log stay untouched.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            start.Environment["XDG_DATA_HOME"] = data;
        }
        else
        {
            start.ArgumentList.Add("--data");
            start.ArgumentList.Add(data);
        }

        if (shot is not null)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add(shot);
        }

        var started = DateTime.UtcNow;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            failure = $"did not end within {s_timeout.TotalSeconds} s";
            return null;
        }

        process.WaitForExit();
        var startedMs = (started - DateTime.UnixEpoch).TotalMilliseconds;
        foreach (var line in stdout.Result.Split('\n'))
        {
            if (process.ExitCode == 0 && StartupTimeline.TryParse(line.TrimEnd('\r'), out var moments))
            {
                var relative = new Dictionary<string, double>(StringComparer.Ordinal);
                foreach (var (name, unixMs) in moments)
                {
                    relative[name] = unixMs - startedMs;
                }

                failure = null;
                return relative;
            }
        }

        failure = $"exit {process.ExitCode}, no report line; stdout: {stdout.Result.Trim()} stderr: {stderr.Result.Trim()}";
        return null;
    }

    private static string LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg").Split(' ');
            return text.Length >= 3 ? $"{text[0]} {text[1]} {text[2]}" : "unknown";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
