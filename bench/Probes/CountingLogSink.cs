using Platform.Diagnostics;

namespace Bench.Probes;

/// <summary>Counts the errors and warnings a long run logs and keeps the first few of each, so the run's memory stays flat.</summary>
public sealed class CountingLogSink : ILogSink
{
    private const int Kept = 5;
    private readonly Lock _gate = new();
    private readonly List<string> _firstErrors = new();
    private readonly List<string> _firstWarnings = new();

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    /// <summary>The first error lines, up to five.</summary>
    public IReadOnlyList<string> FirstErrors => _firstErrors;

    /// <summary>The first warning lines, up to five.</summary>
    public IReadOnlyList<string> FirstWarnings => _firstWarnings;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (entry.Level == LogLevel.Error)
            {
                Errors++;
                if (_firstErrors.Count < Kept)
                {
                    _firstErrors.Add(entry.Message);
                }
            }
            else if (entry.Level == LogLevel.Warning)
            {
                Warnings++;
                if (_firstWarnings.Count < Kept)
                {
                    _firstWarnings.Add(entry.Message);
                }
            }
        }
    }
}
