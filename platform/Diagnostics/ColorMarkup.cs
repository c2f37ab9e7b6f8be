using System.Text;
using Platform.Rendering;

namespace Platform.Diagnostics;

/// <summary>
/// Colour markup in log messages: <c>&lt;color=#RRGGBB&gt;text&lt;/color&gt;</c> or <c>#RRGGBBAA</c>, nestable.
/// Only a well-formed opening tag with a matching closing tag is markup; anything else (bad colour, unclosed or
/// stray tags) is kept as literal text, so a message never loses characters it did not mean as markup.
/// </summary>
public static class ColorMarkup
{
    private const string OpenPrefix = "<color=";
    private const string CloseTag = "</color>";
    private const string DefaultForeground = "\u001b[39m";

    /// <summary>Returns the text with every matched colour tag removed.</summary>
    public static string Strip(string text) => Render(text, ansi: false);

    /// <summary>
    /// Returns the text with matched colour tags replaced by 24-bit ANSI foreground escapes. Closing a nested tag
    /// restores the enclosing colour; closing the outermost restores the terminal's default. Alpha is ignored.
    /// </summary>
    public static string ToAnsi(string text) => Render(text, ansi: true);

    private static string Render(string text, bool ansi)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('<'))
        {
            return text;
        }

        var tags = FindMatchedTags(text);
        if (tags.Count == 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + (ansi ? tags.Count * 8 : 0));
        var active = new Stack<Color>();
        var position = 0;
        foreach (var tag in tags)
        {
            result.Append(text, position, tag.Start - position);
            position = tag.Start + tag.Length;
            if (!ansi)
            {
                continue;
            }

            if (tag.IsOpen)
            {
                active.Push(tag.Color);
                AppendForeground(result, tag.Color);
            }
            else
            {
                active.Pop();
                if (active.Count > 0)
                {
                    AppendForeground(result, active.Peek());
                }
                else
                {
                    result.Append(DefaultForeground);
                }
            }
        }

        result.Append(text, position, text.Length - position);
        return result.ToString();
    }

    private static void AppendForeground(StringBuilder result, Color color) =>
        result.Append("\u001b[38;2;")
            .Append(Color.ToByte(color.R)).Append(';')
            .Append(Color.ToByte(color.G)).Append(';')
            .Append(Color.ToByte(color.B)).Append('m');

    // Tags that pair up, in text order; unpaired tags are left out and so stay literal.
    private static List<(int Start, int Length, bool IsOpen, Color Color)> FindMatchedTags(string text)
    {
        var found = new List<(int Start, int Length, bool IsOpen, Color Color)>();
        var open = new Stack<int>();
        var index = text.IndexOf('<');
        while (index >= 0)
        {
            if (TryReadOpen(text, index, out var length, out var color))
            {
                open.Push(found.Count);
                found.Add((index, length, true, color));
                index = text.IndexOf('<', index + length);
                continue;
            }

            if (string.Compare(text, index, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                if (open.Count > 0)
                {
                    open.Pop();
                    found.Add((index, CloseTag.Length, false, default));
                }

                index = text.IndexOf('<', index + CloseTag.Length);
                continue;
            }

            index = text.IndexOf('<', index + 1);
        }

        // Only closing tags that paired were kept; the openings still waiting are the unpaired ones.
        // They pop in descending index order, so each removal leaves the remaining indices valid.
        while (open.Count > 0)
        {
            found.RemoveAt(open.Pop());
        }

        return found;
    }

    private static bool TryReadOpen(string text, int start, out int length, out Color color)
    {
        length = 0;
        color = default;
        if (string.Compare(text, start, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0)
        {
            return false;
        }

        var valueStart = start + OpenPrefix.Length;
        var end = text.IndexOf('>', valueStart);
        if (end < 0 || !Color.TryParseHex(text.AsSpan(valueStart, end - valueStart), out color))
        {
            return false;
        }

        length = end + 1 - start;
        return true;
    }
}
