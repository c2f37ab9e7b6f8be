namespace Platform.Storage;

/// <summary>
/// Paths with their symbolic links followed, so a check that a file lies inside a root folder looks at where the
/// file really is and not at how its name is spelled.
/// </summary>
internal static class RealPath
{
    // The usual bound of operating systems on links followed in one lookup; past it the links loop.
    private const int MaxLinks = 40;

    /// <summary>
    /// <paramref name="path"/> made full, with every symbolic link along it followed as far as the entries exist
    /// (the rest kept as written) and ".." taken after the link it follows; null when the links loop.
    /// </summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushSegments(pending, full.AsSpan(current.Length));
        var links = 0;
        while (pending.TryPop(out var segment))
        {
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, segment);
            var target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // A link's target is read from the folder that holds the link.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            PushSegments(pending, target);
        }

        return current;
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies strictly inside <paramref name="resolvedRoot"/> (itself already resolved).</summary>
    public static bool IsInside(string resolvedRoot, string path)
    {
        var resolved = Resolve(path);
        var root = Path.TrimEndingDirectorySeparator(resolvedRoot);
        return resolved is not null
            && resolved.Length > root.Length + 1
            && resolved.StartsWith(root, StringComparison.Ordinal)
            && resolved[root.Length] == Path.DirectorySeparatorChar;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An entry that cannot be examined is taken as it is written; opening it will fail on its own.
            return null;
        }
    }

    // Segments go on the stack last first, so they pop in path order; empty and "." segments change nothing.
    private static void PushSegments(Stack<string> pending, ReadOnlySpan<char> relative)
    {
        var segments = relative.ToString().Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = segments.Length - 1; i >= 0; i--)
        {
            if (segments[i] != ".")
            {
                pending.Push(segments[i]);
            }
        }
    }
}
