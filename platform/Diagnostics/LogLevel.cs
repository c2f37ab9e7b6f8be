namespace Platform.Diagnostics;

/// <summary>How serious a log entry is; sinks may route or colour by it.</summary>
public enum LogLevel
{
    /// <summary>Normal progress information.</summary>
    Info,

    /// <summary>Something unexpected that the program recovered from.</summary>
    Warning,

    /// <summary>A failure; the program goes on but something did not work.</summary>
    Error,
}
