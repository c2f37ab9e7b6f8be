using System.Diagnostics.CodeAnalysis;

namespace Platform.Diagnostics;

/// <summary>
/// The logging entry point for game and library code. Messages go to <see cref="Current"/>, which is per thread so
/// each engine (and each test) can own its output; a thread that never set one uses the process-wide <see cref="Default"/>.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static Logger? _current;

    /// <summary>The process-wide logger, writing to the console.</summary>
    public static Logger Default { get; } = new(new ConsoleLogSink());

    /// <summary>This thread's logger; never null. Setting <see langword="null"/> returns the thread to <see cref="Default"/>.</summary>
    [AllowNull]
    public static Logger Current
    {
        get => _current ?? Default;
        set => _current = value;
    }

    /// <summary>Logs an informational message to <see cref="Current"/>.</summary>
    public static void Info(string message) => Current.Info(message);

    /// <summary>Logs a warning to <see cref="Current"/>.</summary>
    public static void Warning(string message) => Current.Warning(message);

    /// <summary>Logs an error to <see cref="Current"/>.</summary>
    public static void Error(string message) => Current.Error(message);
}
