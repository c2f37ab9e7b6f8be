namespace Platform.Diagnostics;

/// <summary>
/// Fans log entries out to its sinks. Logging never throws: a sink that fails is skipped for that entry and the
/// remaining sinks still receive it. Safe to use from several threads; sinks may be added and removed while logging.
/// </summary>
public sealed class Logger
{
    private readonly Lock _sinksLock = new();
    private readonly bool _isNull;

    // Copy-on-write so Write never takes the lock.
    private volatile ILogSink[] _sinks;

    /// <summary>Creates a logger writing to the given sinks (none is allowed).</summary>
    public Logger(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = [.. sinks.Distinct()];
        foreach (var sink in _sinks)
        {
            ArgumentNullException.ThrowIfNull(sink, nameof(sinks));
        }
    }

    private Logger(bool isNull)
    {
        _isNull = isNull;
        _sinks = [];
    }

    /// <summary>A logger that discards everything and refuses sinks, for code that needs a logger but whose output nobody wants.</summary>
    public static Logger Null { get; } = new(isNull: true);

    /// <summary>Logs an informational message.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Sends one entry, stamped with the current UTC time, to every sink. Never throws.</summary>
    public void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        if (sinks.Length == 0)
        {
            return;
        }

        var entry = new LogEntry(level, message ?? string.Empty, DateTime.UtcNow);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(in entry);
            }
            catch (Exception)
            {
                // A broken sink must not take logging, or the caller, down with it.
            }
        }
    }

    /// <summary>Adds a sink; adding one that is already attached does nothing.</summary>
    /// <exception cref="InvalidOperationException">On <see cref="Null"/>, which must stay silent.</exception>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (_isNull)
        {
            throw new InvalidOperationException("The null logger cannot have sinks.");
        }

        lock (_sinksLock)
        {
            if (!_sinks.Contains(sink))
            {
                _sinks = [.. _sinks, sink];
            }
        }
    }

    /// <summary>Detaches a sink; entries logged after this returns are not sent to it. Unknown sinks are ignored.</summary>
    public void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_sinksLock)
        {
            _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
        }
    }
}
