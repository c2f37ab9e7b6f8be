namespace Platform.Diagnostics;

/// <summary>A destination for log entries. Implementations may be called from any thread; an exception thrown here is swallowed by <see cref="Logger"/>.</summary>
public interface ILogSink
{
    /// <summary>Records one entry.</summary>
    void Write(in LogEntry entry);
}
