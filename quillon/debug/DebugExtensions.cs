using Platform;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// Log lines wrapped in colour markup, so they stand out in the log console. The first argument is
/// not used: it only lets the call be written on a component, on any value or on the log itself.
/// </summary>
public static class DebugExtensions
{
    /// <summary>Logs <paramref name="message"/> at the information level in <paramref name="color"/> (alpha ignored).</summary>
    public static void Log(this Component c, string message, Color color) => Write(message, color);

    /// <summary>Logs <paramref name="message"/> at the information level in <paramref name="color"/> (alpha ignored).</summary>
    public static void Log(this object c, string message, Color color) => Write(message, color);

    /// <summary>Logs <paramref name="message"/> at the information level in <paramref name="color"/> (alpha ignored).</summary>
    public static void Log(this Logger c, string message, Color color) => Write(message, color);

    /// <summary>RRGGBB in upper case: each component times 255, rounded half away from zero, clamped to 0..255.</summary>
    internal static string HexOf(Color color) => string.Create(6, color, static (span, c) =>
    {
        WriteByte(span[..2], c.R);
        WriteByte(span[2..4], c.G);
        WriteByte(span[4..], c.B);
    });

    private static void WriteByte(Span<char> into, float component)
    {
        var value = (int)Math.Clamp(MathF.Round(component * 255f, MidpointRounding.AwayFromZero), 0f, 255f);
        const string digits = "0123456789ABCDEF";
        into[0] = digits[value >> 4];
        into[1] = digits[value & 15];
    }

    private static void Write(string message, Color color) =>
        Platform.Diagnostics.Log.Info("<color=#" + HexOf(color) + ">" + message + "</color>");
}
