using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// Walks command-line arguments for an option parser, one at a time, so the window's and the game's options
/// read their values by the same rules and fail with the same messages.
/// </summary>
public sealed class OptionReader
{
    private readonly string[] _args;
    private int _next;

    public OptionReader(string[] args)
    {
        _args = args ?? throw new ArgumentNullException(nameof(args));
    }

    /// <summary>The next argument, or false when all were read.</summary>
    public bool TryNext([NotNullWhen(true)] out string? argument)
    {
        if (_next < _args.Length)
        {
            argument = _args[_next++];
            return true;
        }

        argument = null;
        return false;
    }

    /// <summary>Reads the value of <paramref name="option"/> as a positive whole number; on a fault says what was wrong.</summary>
    public bool TryPositive(string option, out int value, [NotNullWhen(false)] out string? error)
    {
        value = 0;
        if (_next >= _args.Length)
        {
            error = $"{option} needs a positive whole number.";
            return false;
        }

        var text = _args[_next++];
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            error = $"{option} needs a positive whole number, not '{text}'.";
            return false;
        }

        error = null;
        return true;
    }

    /// <summary>
    /// Reads the value of <paramref name="option"/>, <paramref name="what"/> it names (a path, a folder). An empty
    /// value or another option in its place is a fault: a forgotten value must not swallow the next option.
    /// </summary>
    public bool TryValue(string option, string what, [NotNullWhen(true)] out string? value, [NotNullWhen(false)] out string? error)
    {
        if (_next >= _args.Length || _args[_next].Length == 0 || _args[_next].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{option} needs {what}.";
            return false;
        }

        value = _args[_next++];
        error = null;
        return true;
    }
}
