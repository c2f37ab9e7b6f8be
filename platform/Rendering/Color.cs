using System.Globalization;

namespace Platform.Rendering;

/// <summary>
/// An RGBA colour of four floats, nominally 0..1 but not clamped, so colours can be scaled and summed freely.
/// Equality is exact per component.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    // The colour names HTML parsing knows, matched in any case.
    private static readonly (string Name, Color Value)[] s_htmlNames =
    [
        ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 128 / 255f, 0f)),
        ("blue", new Color(0f, 0f, 1f)),
        ("white", new Color(1f, 1f, 1f)),
        ("black", new Color(0f, 0f, 0f)),
        ("gray", new Color(128 / 255f, 128 / 255f, 128 / 255f)),
        ("grey", new Color(128 / 255f, 128 / 255f, 128 / 255f)),
        ("yellow", new Color(1f, 1f, 0f)),
        ("cyan", new Color(0f, 1f, 1f)),
        ("magenta", new Color(1f, 0f, 1f)),
        ("orange", new Color(1f, 165 / 255f, 0f)),
        ("purple", new Color(128 / 255f, 0f, 128 / 255f)),
        ("brown", new Color(165 / 255f, 42 / 255f, 42 / 255f)),
        ("pink", new Color(1f, 192 / 255f, 203 / 255f)),
        ("lime", new Color(0f, 1f, 0f)),
        ("navy", new Color(0f, 0f, 128 / 255f)),
        ("teal", new Color(0f, 128 / 255f, 128 / 255f)),
        ("olive", new Color(128 / 255f, 128 / 255f, 0f)),
        ("maroon", new Color(128 / 255f, 0f, 0f)),
        ("silver", new Color(192 / 255f, 192 / 255f, 192 / 255f)),
        ("aqua", new Color(0f, 1f, 1f)),
        ("fuchsia", new Color(1f, 0f, 1f)),
        ("lightblue", new Color(173 / 255f, 216 / 255f, 230 / 255f)),
        ("darkblue", new Color(0f, 0f, 139 / 255f)),
    ];

    /// <summary>Creates a colour; alpha defaults to opaque.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Red component.</summary>
    public float R { get; }

    /// <summary>Green component.</summary>
    public float G { get; }

    /// <summary>Blue component.</summary>
    public float B { get; }

    /// <summary>Alpha (opacity) component; 1 is opaque.</summary>
    public float A { get; }

    /// <summary>Opaque white (1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f);

    /// <summary>Opaque black (0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f);

    /// <summary>Fully transparent black (0, 0, 0, 0).</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red (1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f);

    /// <summary>Opaque green (0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f);

    /// <summary>Opaque blue (0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f);

    /// <summary>Opaque yellow (1, 1, 0, 1).</summary>
    public static Color Yellow => new(1f, 1f, 0f);

    /// <summary>Opaque mid grey (0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Interpolates from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1); t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Interpolates or extrapolates linearly; t = 0 gives exactly <paramref name="a"/> and t = 1 exactly <paramref name="b"/>.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        Mix(a.R, b.R, t),
        Mix(a.G, b.G, t),
        Mix(a.B, b.B, t),
        Mix(a.A, b.A, t));

    /// <summary>Parses <c>#RRGGBB</c> (opaque) or <c>#RRGGBBAA</c>, hex digits in either case. Anything else returns <see langword="false"/>.</summary>
    public static bool TryParseHex(string? hex, out Color color) => TryParseHex(hex.AsSpan(), out color);

    internal static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if ((hex.Length != 7 && hex.Length != 9) || hex[0] != '#')
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[4];
        bytes[3] = 255;
        for (var i = 0; i < (hex.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(hex.Slice(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return false;
            }
        }

        color = new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f);
        return true;
    }

    /// <summary>
    /// Parses an HTML colour: <c>#RGB</c>, <c>#RGBA</c>, <c>#RRGGBB</c> or <c>#RRGGBBAA</c> (hex digits in
    /// either case, a single digit standing for itself twice, so <c>#F80</c> is <c>#FF8800</c>; alpha
    /// opaque when absent), or one of the common colour names (red, green, blue, white, black, gray or
    /// grey, yellow, cyan, magenta, orange, purple, brown, pink, lime, navy, teal, olive, maroon, silver,
    /// aqua, fuchsia, lightblue, darkblue, any case). Anything else returns <see langword="false"/> and
    /// the default colour.
    /// </summary>
    public static bool TryParseHtml(string? html, out Color color)
    {
        var text = html.AsSpan();
        if (text.Length > 0 && text[0] == '#')
        {
            return text.Length is 4 or 5 ? TryParseShortHex(text, out color) : TryParseHex(text, out color);
        }

        foreach (var (name, value) in s_htmlNames)
        {
            if (text.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = value;
                return true;
            }
        }

        color = default;
        return false;
    }

    /// <summary>Formats as <c>#RRGGBBAA</c> in upper case, each component clamped to 0..1 and rounded to the nearest of 256 steps.</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");

    /// <summary>The same colour with alpha replaced.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Scales all four components.</summary>
    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);

    /// <summary>Scales all four components.</summary>
    public static Color operator *(float s, Color c) => c * s;

    /// <summary>Multiplies component by component (tinting).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Adds component by component, unclamped.</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Subtracts component by component, unclamped.</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Exact component-wise equality.</summary>
    public static bool operator ==(Color left, Color right) => left.Equals(right);

    /// <summary>Negation of <see cref="op_Equality"/>.</summary>
    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    /// <inheritdoc/>
    public bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Formats as <c>RGBA(r, g, b, a)</c> with three decimals, culture-independent.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");

    private static bool TryParseShortHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        Span<float> components = stackalloc float[4];
        components[3] = 1f;
        for (var i = 1; i < hex.Length; i++)
        {
            var digit = HexDigit(hex[i]);
            if (digit < 0)
            {
                return false;
            }

            // One digit d stands for dd, that is d * 17 of 255.
            components[i - 1] = digit * 17 / 255f;
        }

        color = new Color(components[0], components[1], components[2], components[3]);
        return true;
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    internal static byte ToByte(float component) => (byte)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);

    // This form hits both ends exactly, which a + (b - a) * t does not.
    private static float Mix(float a, float b, float t) => (a * (1f - t)) + (b * t);
}
