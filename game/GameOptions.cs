using Platform.Desktop;

/// <summary>
/// The game's own command-line options; anything else is left for the window host to read.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The highest level <c>--level</c> takes.</summary>
    public const int MaxLevel = 1_000_000;

    public const string Usage =
        """
        Hand in Hand: grab a ragdoll, drag, and throw it so its hands catch the chain.

        Usage: Game [options]
          --headless         run without a window (with --bot: as fast as the machine allows)
          --bot N            let the bot play N levels in a row, one line per level; exits 0 when
                             every level was won
          --level K          start at level K, 1 to 1000000 (default: the stored progress; with
                             --bot, 1); only winning a level changes the stored progress
          --data DIR         keep the store, the log and screenshots in DIR (the bot uses a temporary
                             folder unless told otherwise, so it never touches a player's progress)
          --sound-wav PATH   with --headless --bot: mix every sound the game played into a WAV file

        The data folder is HandInHand in the per-user application-data folder:
          Linux    ~/.local/share/HandInHand
          Windows  %LOCALAPPDATA%\HandInHand
          macOS    ~/Library/Application Support/HandInHand
        It holds store.json (the progress), game.log (kept to 1 MiB; the one before is game.log.1),
        analytics.jsonl and the F12 screenshots (in screenshots/).
        """;

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Levels the bot plays, or null when a person plays.</summary>
    public int? BotLevels { get; private set; }

    /// <summary>The level to start at (1-based), or null for the stored progress.</summary>
    public int? Level { get; private set; }

    /// <summary>The data folder, or null for the default.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>Where a headless bot run writes the mix of the sounds it played, or null.</summary>
    public string? SoundWav { get; private set; }

    public bool HelpRequested { get; private set; }

    /// <summary>Options not meant for the game (the window host's).</summary>
    public List<string> Rest { get; } = new();

    /// <summary>
    /// Reads the game's options and the window's from the rest; on a fault returns null and says in one line what
    /// was wrong. An option only a window can honour is a fault with <c>--headless</c>.
    /// </summary>
    public static GameOptions? Parse(string[] args, out WindowOptions? window, out string? error)
    {
        window = null;
        var options = Parse(args, out error);
        if (options is null)
        {
            return null;
        }

        window = WindowOptions.Parse(options.Rest.ToArray(), out error);
        if (window is null)
        {
            return null;
        }

        if (options.Headless && options.Rest.Find(static a => a is not ("--help" or "-h")) is { } windowOnly)
        {
            error = $"{windowOnly} is for the window and cannot be used with --headless";
            window = null;
            return null;
        }

        return options;
    }

    /// <summary>Reads the game's options; on a fault returns null and says what was wrong.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var options = new GameOptions();
        var reader = new OptionReader(args);
        while (reader.TryNext(out var arg))
        {
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--bot":
                    if (!reader.TryPositive(arg, out var levels, out error))
                    {
                        return null;
                    }

                    options.BotLevels = levels;
                    break;
                case "--level":
                    if (!reader.TryPositive(arg, out var level, out error, MaxLevel))
                    {
                        return null;
                    }

                    options.Level = level;
                    break;
                case "--data":
                    if (!reader.TryValue(arg, "a folder", out var folder, out error))
                    {
                        return null;
                    }

                    options.DataFolder = folder;
                    break;
                case "--sound-wav":
                    if (!reader.TryValue(arg, "a file path", out var wav, out error))
                    {
                        return null;
                    }

                    options.SoundWav = wav;
                    break;
                case "--help" or "-h":
                    options.HelpRequested = true;
                    options.Rest.Add(arg);
                    break;
                default:
                    options.Rest.Add(arg);
                    break;
            }
        }

        if (options.Headless && options.BotLevels is null)
        {
            error = "--headless needs --bot N (a person needs the window)";
            return null;
        }

        if (options.SoundWav is not null && !options.Headless)
        {
            error = "--sound-wav needs --headless --bot N";
            return null;
        }

        error = null;
        return options;
    }
}
