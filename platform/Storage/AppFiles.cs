namespace Platform.Storage;

/// <summary>
/// Where a game keeps its files between runs. The data folder exists once constructed, and <see cref="PathFor"/>
/// only ever hands out paths inside it, symbolic links followed.
/// </summary>
public sealed class AppFiles
{
    // The data folder with its own links followed, what the paths handed out are checked against.
    private readonly string _resolvedRoot;

    /// <summary>Uses (and creates) <paramref name="persistentDataPath"/> as the data folder.</summary>
    public AppFiles(string persistentDataPath, bool isEditor = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(persistentDataPath);
        PersistentDataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(persistentDataPath));
        Directory.CreateDirectory(PersistentDataPath);
        _resolvedRoot = RealPath.Resolve(PersistentDataPath) ?? PersistentDataPath;
        IsEditor = isEditor;
    }

    /// <summary>The full path of the data folder; it exists.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Whether the game runs inside the editor rather than as a shipped build.</summary>
    public bool IsEditor { get; set; }

    /// <summary>
    /// The per-user data folder for a game: the local application-data folder (on Linux usually
    /// <c>~/.local/share</c>, used directly when the system reports none) joined with <paramref name="gameFolderName"/>.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="gameFolderName"/> is not a single plain folder name.</exception>
    public static AppFiles ForGame(string gameFolderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameFolderName);
        if (gameFolderName is "." or ".." || gameFolderName.IndexOfAny(['/', '\\', ':']) >= 0)
        {
            throw new ArgumentException($"'{gameFolderName}' is not a plain folder name.", nameof(gameFolderName));
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return new AppFiles(Path.Combine(root, gameFolderName));
    }

    /// <summary>
    /// The full path of <paramref name="fileName"/> inside the data folder. Relative names with subfolders are
    /// allowed; both <c>/</c> and <c>\</c> count as separators on every platform so a name behaves the same everywhere.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty, rooted (including drive-qualified), or resolves to the folder itself or outside it, also through a symbolic link.</exception>
    public string PathFor(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (string.IsNullOrWhiteSpace(fileName))
        {
            throw new ArgumentException("A file name is required.", nameof(fileName));
        }

        var normalized = fileName.Replace('\\', Path.DirectorySeparatorChar).Replace('/', Path.DirectorySeparatorChar);
        if (Path.IsPathRooted(normalized) || normalized.Contains(':'))
        {
            throw new ArgumentException($"'{fileName}' must be relative to the data folder.", nameof(fileName));
        }

        var full = Path.GetFullPath(Path.Combine(PersistentDataPath, normalized));
        var prefix = Path.EndsInDirectorySeparator(PersistentDataPath) ? PersistentDataPath : PersistentDataPath + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length || !RealPath.IsInside(_resolvedRoot, full))
        {
            throw new ArgumentException($"'{fileName}' leads outside the data folder.", nameof(fileName));
        }

        return full;
    }
}
