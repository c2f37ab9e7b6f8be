namespace Platform.Diagnostics;

/// <summary>Keeps every entry it receives, in order, so tests can assert on what was logged. Messages are kept as given, markup included. Thread-safe.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly Lock _lock = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of the entries received so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>Whether an entry of exactly this level has a message containing <paramref name="substring"/> (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string substring)
    {
        ArgumentNullException.ThrowIfNull(substring);
        lock (_lock)
        {
            return _entries.Exists(e => e.Level == level && e.Message.Contains(substring, StringComparison.Ordinal));
        }
    }

    /// <summary>Forgets every entry received so far.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
