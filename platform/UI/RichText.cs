using System.Text;

namespace Platform.UI;

/// <summary>
/// Splits label text with bold markup into runs. Only <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c> are markup
/// (either case); a tag counts only when it has a partner, so an unmatched opening or closing tag,
/// and any other tag, stays in the text as written. Nested bold stays bold; neighbouring runs of the
/// same weight are merged and empty runs are left out.
/// </summary>
public static class RichText
{
    private const string Open = "<b>";
    private const string Close = "</b>";

    /// <summary>Replaces the contents of <paramref name="runs"/> with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!text.Contains('<'))
        {
            runs.Add(new TextRun(text, false));
            return;
        }

        // Pair tags first, so a tag without a partner can be kept as literal text.
        var tags = new List<(int Position, int Length, int Depth)>();
        var openings = new Stack<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                continue;
            }

            var rest = text.AsSpan(i);
            if (rest.StartsWith(Open, StringComparison.OrdinalIgnoreCase))
            {
                openings.Push(i);
                i += Open.Length - 1;
            }
            else if (rest.StartsWith(Close, StringComparison.OrdinalIgnoreCase) && openings.Count > 0)
            {
                tags.Add((openings.Pop(), Open.Length, 1));
                tags.Add((i, Close.Length, -1));
                i += Close.Length - 1;
            }
        }

        tags.Sort(static (a, b) => a.Position.CompareTo(b.Position));

        var current = new StringBuilder(text.Length);
        var currentBold = false;
        var depth = 0;
        var start = 0;
        foreach (var (position, length, change) in tags)
        {
            Append(text.AsSpan(start, position - start), depth > 0, current, ref currentBold, runs);
            depth += change;
            start = position + length;
        }

        Append(text.AsSpan(start), depth > 0, current, ref currentBold, runs);
        Flush(current, currentBold, runs);
    }

    private static void Append(ReadOnlySpan<char> segment, bool bold, StringBuilder current, ref bool currentBold, List<TextRun> runs)
    {
        if (segment.IsEmpty)
        {
            return;
        }

        if (bold != currentBold)
        {
            Flush(current, currentBold, runs);
            currentBold = bold;
        }

        current.Append(segment);
    }

    private static void Flush(StringBuilder current, bool bold, List<TextRun> runs)
    {
        if (current.Length > 0)
        {
            runs.Add(new TextRun(current.ToString(), bold));
            current.Clear();
        }
    }
}
