using Platform.Diagnostics;

namespace Bench.Probes;

/// <summary>Counts the errors and warnings a long run logs and keeps the first few error lines, so the run's memory stays flat.</summary>
public sealed class CountingLogSink : ILogSink
{
    private const int KeptErrors = 5;
    private readonly Lock _gate = new();
    private readonly List<string> _firstErrors = new();

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    /// <summary>The first error lines, up to five.</summary>
    public IReadOnlyList<string> FirstErrors => _firstErrors;

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (entry.Level == LogLevel.Error)
            {
                Errors++;
                if (_firstErrors.Count < KeptErrors)
                {
                    _firstErrors.Add(entry.Message);
                }
            }
            else if (entry.Level == LogLevel.Warning)
            {
                Warnings++;
            }
        }
    }
}
