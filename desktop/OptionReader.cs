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

    /// <summary>
    /// Reads the value of <paramref name="option"/> as a whole number from 1 to <paramref name="max"/>; on a fault
    /// says, in one line, what was wrong and with which value.
    /// </summary>
    public bool TryPositive(string option, out int value, [NotNullWhen(false)] out string? error, int max = int.MaxValue)
    {
        value = 0;
        var wanted = max == int.MaxValue
            ? $"{option} needs a positive whole number"
            : string.Create(CultureInfo.InvariantCulture, $"{option} needs a whole number from 1 to {max}");
        if (_next >= _args.Length)
        {
            error = wanted + ", and none was given";
            return false;
        }

        var text = _args[_next++];
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0 || value > max)
        {
            error = $"{wanted}, not '{text}'";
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
        if (_next >= _args.Length)
        {
            value = null;
            error = $"{option} needs {what}, and none was given";
            return false;
        }

        if (_args[_next].Length == 0 || _args[_next].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{option} needs {what}, not '{_args[_next]}'";
            return false;
        }

        value = _args[_next++];
        error = null;
        return true;
    }

    /// <summary>The one-line fault for an argument no parser knows.</summary>
    public static string Unknown(string argument) => $"unknown option '{argument}'";
}
