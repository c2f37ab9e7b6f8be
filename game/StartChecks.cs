using System.Runtime.InteropServices;

/// <summary>
/// What is checked before the game touches the window or the disk, so a run that cannot work ends with one
/// clear line (and exit code 2) instead of a crash inside the window library or a stack trace.
/// </summary>
public static class StartChecks
{
    /// <summary>The line printed when a window is asked for and there is nowhere to open it.</summary>
    public const string NoDisplayMessage = "No display found: run under a desktop session or xvfb-run, or use --headless --bot N";

    /// <summary>
    /// Whether a window can open. On Linux and the BSDs that needs an X display named by <c>DISPLAY</c> that
    /// really opens (the window library crashes the process on one that does not); elsewhere there always is one.
    /// </summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether the X display <paramref name="display"/> opens; always true off Linux and the BSDs.</summary>
    public static bool HasDisplay(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (string.IsNullOrWhiteSpace(display))
        {
            return false;
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot open a window either.
            return false;
        }
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> can be the data folder: it is named, its parent exists, it is not a file,
    /// and it can be written to; the folder itself is created when missing. Returns null when it can be used,
    /// else one line naming the folder and the reason.
    /// </summary>
    public static string? DataFolderFault(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return "The data folder given with --data is empty: name a folder.";
        }

        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"Cannot use the data folder '{folder}': {ex.Message}";
        }

        if (File.Exists(full))
        {
            return $"Cannot use the data folder '{full}': it is a file, not a folder.";
        }

        if (!Directory.Exists(full))
        {
            var parent = Path.GetDirectoryName(full);
            if (parent is not null && !Directory.Exists(parent))
            {
                return $"Cannot use the data folder '{full}': its parent folder '{parent}' does not exist.";
            }

            try
            {
                Directory.CreateDirectory(full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"Cannot use the data folder '{full}': it cannot be created ({ex.Message}).";
            }
        }

        // Only writing tells: permissions, a read-only mount and access rules all show up here.
        var probe = Path.Combine(full, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"Cannot use the data folder '{full}': it cannot be written to ({ex.Message}).";
        }

        return null;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string displayName);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
