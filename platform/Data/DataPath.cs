namespace Platform.Data;

/// <summary>Paths of data files: relative to the assets folder, '/' separators, never leaving the folder.</summary>
internal static class DataPath
{
    /// <summary>
    /// The canonical form of <paramref name="path"/> ("." segments dropped, ".." folded), or null with the
    /// fault when the path is empty, holds a NUL, is absolute, uses '\' or climbs above the assets folder.
    /// </summary>
    public static string? Normalize(string? path, out string fault)
    {
        fault = string.Empty;
        if (string.IsNullOrWhiteSpace(path))
        {
            fault = "empty path";
            return null;
        }

        if (path.Contains('\0'))
        {
            fault = $"a path may not hold a NUL character: {path.Replace("\0", "\\0", StringComparison.Ordinal)}";
            return null;
        }

        if (path.Contains('\\'))
        {
            fault = $"paths use '/', not '\\': {path}";
            return null;
        }

        if (path[0] == '/' || path.Contains(':') || Path.IsPathRooted(path))
        {
            fault = $"path must be relative to the assets folder: {path}";
            return null;
        }

        var segments = new List<string>();
        foreach (var segment in path.Split('/'))
        {
            switch (segment)
            {
                case "":
                    fault = $"empty segment in path: {path}";
                    return null;
                case ".":
                    continue;
                case "..":
                    if (segments.Count == 0)
                    {
                        fault = $"path leaves the assets folder: {path}";
                        return null;
                    }

                    segments.RemoveAt(segments.Count - 1);
                    continue;
                default:
                    segments.Add(segment);
                    continue;
            }
        }

        if (segments.Count == 0)
        {
            fault = $"path names the assets folder itself: {path}";
            return null;
        }

        return string.Join('/', segments);
    }
}
