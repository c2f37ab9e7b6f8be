using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Platform.Desktop;

/// <summary>
/// The moments of one start-up, from the process start to the first frame on the screen, for
/// <c>--report-startup</c>. Marking is a clock read and a list append, cheap enough to leave in every run; the
/// process start is asked of the system only when the report is written.
/// </summary>
/// <remarks>
/// The report is one line: each moment in milliseconds after the process started, then the Unix time of that
/// start, so a program that started the game can turn the moments into its own clock
/// (<see cref="TryParse"/> reads the line back). The system gives the process start to the clock tick
/// (10 ms on Linux); the moments are precise relative to each other and to the Unix time written.
/// </remarks>
public sealed class StartupTimeline
{
    /// <summary>The words the report line starts with.</summary>
    public const string Prefix = "startup:";

    /// <summary>The moment the first frame was shown (its buffers swapped); the figure start-up is judged by.</summary>
    public const string Presented = "presented";

    private readonly object _gate = new();
    private readonly List<(string Name, long Ticks)> _marks = new(16);
    private readonly long _createdTicks = Stopwatch.GetTimestamp();
    private readonly DateTime _createdUtc = DateTime.UtcNow;

    /// <summary>Notes that <paramref name="name"/> happened now; callable from any thread.</summary>
    public void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            _marks.Add((name, now));
        }
    }

    /// <summary>
    /// The report line: <c>startup: main 41.0, engine 70.2, …, presented 312.5 ms; process start 1766500000123.4 Unix ms</c>.
    /// </summary>
    public string Report()
    {
        var startUtc = ProcessStartUtc();
        var createdAfterStart = (_createdUtc - startUtc).TotalMilliseconds;
        var text = new StringBuilder(Prefix);
        lock (_gate)
        {
            for (var i = 0; i < _marks.Count; i++)
            {
                var ms = createdAfterStart + Stopwatch.GetElapsedTime(_createdTicks, _marks[i].Ticks).TotalMilliseconds;
                text.Append(i == 0 ? " " : ", ").Append(_marks[i].Name).Append(' ')
                    .Append(ms.ToString("0.0", CultureInfo.InvariantCulture));
            }
        }

        var unixMs = (startUtc - DateTime.UnixEpoch).TotalMilliseconds;
        text.Append(" ms; process start ").Append(unixMs.ToString("0.0", CultureInfo.InvariantCulture)).Append(" Unix ms");
        return text.ToString();
    }

    /// <summary>
    /// Reads a line written by <see cref="Report"/>: each moment as Unix milliseconds, in the order marked. False
    /// for any other line.
    /// </summary>
    public static bool TryParse(string line, out List<(string Name, double UnixMs)> moments)
    {
        moments = new List<(string, double)>();
        if (line is null || !line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var split = line.LastIndexOf(" ms; process start ", StringComparison.Ordinal);
        if (split < 0 || !line.EndsWith(" Unix ms", StringComparison.Ordinal))
        {
            return false;
        }

        var startText = line[(split + " ms; process start ".Length)..^" Unix ms".Length];
        if (!double.TryParse(startText, NumberStyles.Float, CultureInfo.InvariantCulture, out var start))
        {
            return false;
        }

        foreach (var part in line[Prefix.Length..split].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var space = part.LastIndexOf(' ');
            if (space <= 0 || !double.TryParse(part[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            {
                return false;
            }

            moments.Add((part[..space], start + ms));
        }

        return moments.Count > 0;
    }

    private static DateTime ProcessStartUtc()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
