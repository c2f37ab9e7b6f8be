namespace Platform.Diagnostics;

/// <summary>
/// Writes each entry as one line, <c>[info] …</c>, <c>[warning] …</c> or <c>[error] …</c>; info goes to standard
/// output, warnings and errors to standard error. Colour markup becomes 24-bit ANSI colour when the stream is a
/// terminal and <c>NO_COLOR</c> is unset or empty, unless colour is forced on or off; otherwise it is stripped.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;
    private readonly bool _outColor;
    private readonly bool _errorColor;

    /// <summary>Creates a sink on the process console.</summary>
    /// <param name="useColor"><see langword="true"/> or <see langword="false"/> forces colour on or off; <see langword="null"/> decides per stream from redirection and <c>NO_COLOR</c>.</param>
    public ConsoleLogSink(bool? useColor = null)
    {
        var noColor = Environment.GetEnvironmentVariable("NO_COLOR");
        _outColor = useColor ?? ShouldUseColor(Console.IsOutputRedirected, noColor);
        _errorColor = useColor ?? ShouldUseColor(Console.IsErrorRedirected, noColor);
    }

    internal ConsoleLogSink(TextWriter output, TextWriter error, bool useColor)
    {
        _out = output;
        _error = error;
        _outColor = useColor;
        _errorColor = useColor;
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var toError = entry.Level != LogLevel.Info;
        var color = toError ? _errorColor : _outColor;
        var message = color ? ColorMarkup.ToAnsi(entry.Message) : ColorMarkup.Strip(entry.Message);
        var line = $"[{Prefix(entry.Level)}] {message}";

        // Console.Out/Error are looked up per write so a redirected console (Console.SetOut) is honoured.
        var writer = toError ? _error ?? Console.Error : _out ?? Console.Out;
        writer.WriteLine(line);
    }

    internal static bool ShouldUseColor(bool redirected, string? noColor) => !redirected && string.IsNullOrEmpty(noColor);

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => level.ToString().ToLowerInvariant(),
    };
}
