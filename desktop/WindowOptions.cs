namespace Platform.Desktop;

/// <summary>How <see cref="WindowHost"/> opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    /// <summary>The window options <see cref="Parse"/> understands, one a line, then the keys.</summary>
    public const string Usage =
        """
        Window options (not with --headless):
          --width N          window width in pixels (default 540)
          --height N         window height in pixels (default 960)
          --frames N         run N frames, then exit
          --screenshot PATH  save a PNG of the last frame (after frame N with --frames)
          --fixed-frames     advance every frame by exactly 1/60 s (reproducible runs and screenshots)
          --report-startup   print one line once the first frame is shown: the moments of the start-up,
                             in ms after the process started (the start-up probe reads it)
          --help             print this and exit

        Keys: Escape quits, F11 toggles full screen, F12 saves a screenshot into the data folder.
        """;

    /// <summary>Window width in pixels at start; positive.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Window height in pixels at start; positive.</summary>
    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Hand in Hand";

    /// <summary>Frames to run before the host returns; null runs until the window is closed.</summary>
    public int? Frames { get; set; }

    /// <summary>Where to save a PNG of the last frame drawn, or null for none.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Seconds each frame advances the engine, or null for the real time the frame took. A fixed value makes
    /// a run reproducible whatever the machine's speed (tests, demos, screenshots).
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Ask the driver for 4× multisampling (smoother edges).</summary>
    public bool Multisample { get; set; } = true;

    /// <summary>
    /// Called before each engine frame, after the window's input was read. A driver that plays on its own
    /// (the game's bot) writes the engine's pointer here; the mouse is then not read.
    /// </summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Print <see cref="Startup"/>'s report once the first frame is shown (<c>--report-startup</c>).</summary>
    public bool ReportStartup { get; set; }

    /// <summary>The start-up's moments so far; the host adds its own (the window, the first frame) to it.</summary>
    public StartupTimeline Startup { get; set; } = new();

    /// <summary>Set by <see cref="Parse"/> for <c>--help</c>: the caller prints <see cref="Usage"/> and opens no window.</summary>
    public bool HelpRequested { get; set; }

    /// <summary>
    /// Reads <c>--width N</c>, <c>--height N</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--fixed-frames</c>, <c>--report-startup</c> and <c>--help</c>.
    /// On success returns the options and sets <paramref name="error"/> to null; otherwise returns null and says
    /// what was wrong (an unknown option, a missing or non-positive number).
    /// </summary>
    public static WindowOptions? Parse(string[] args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new WindowOptions();
        var reader = new OptionReader(args);
        while (reader.TryNext(out var arg))
        {
            switch (arg)
            {
                case "--help" or "-h":
                    options.HelpRequested = true;
                    break;
                case "--width":
                    if (!reader.TryPositive(arg, out var width, out error))
                    {
                        return null;
                    }

                    options.Width = width;
                    break;
                case "--height":
                    if (!reader.TryPositive(arg, out var height, out error))
                    {
                        return null;
                    }

                    options.Height = height;
                    break;
                case "--frames":
                    if (!reader.TryPositive(arg, out var frames, out error))
                    {
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--fixed-frames":
                    options.FixedFrameTime = 1f / 60f;
                    break;
                case "--report-startup":
                    options.ReportStartup = true;
                    break;
                case "--screenshot":
                    if (!reader.TryValue(arg, "a file path", out var path, out error))
                    {
                        return null;
                    }

                    options.ScreenshotPath = path;
                    break;
                default:
                    error = OptionReader.Unknown(arg);
                    return null;
            }
        }

        error = null;
        return options;
    }
}
