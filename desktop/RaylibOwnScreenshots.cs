using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Removes the screenshot raylib takes by itself when F12 is pressed, so that one press leaves one file: ours, in
/// the data folder.
/// </summary>
/// <remarks>
/// raylib checks F12 at the end of every drawn frame, after reading input, and writes <c>screenshotNNN.png</c>
/// (NNN counts its own shots from 000) into the working folder of the time the window opened; nothing switches
/// that off while running. Its check reads the same key state the next frame's <see cref="Raylib.IsKeyPressed"/>
/// reads, so a frame that sees F12 pressed there knows raylib has just written its file, and under which name.
/// The file is deleted only when it was written in the last moments, so a file of that name left by anything
/// else stays. Ours is taken separately, of the frame as drawn and not after the buffers were swapped.
/// </remarks>
internal sealed class RaylibOwnScreenshots
{
    // raylib's counter lives as long as the process, across windows.
    private static int s_taken;

    private readonly string _folder;
    private readonly Diagnostics.Logger _log;

    /// <summary>Call just before the window opens: raylib writes its shots into the working folder of that moment.</summary>
    public RaylibOwnScreenshots(Diagnostics.Logger log)
        : this(log, Directory.GetCurrentDirectory())
    {
    }

    /// <summary>For shots raylib writes into <paramref name="folder"/>, the working folder of the moment the window opened.</summary>
    public RaylibOwnScreenshots(Diagnostics.Logger log, string folder)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
    }

    /// <summary>Call once after every drawn frame, before the next: deletes the shot raylib took at its end, if it took one.</summary>
    public void Sweep()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            return;
        }

        var path = Path.Combine(_folder, $"screenshot{s_taken++:000}.png");
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && DateTime.UtcNow - file.LastWriteTimeUtc < TimeSpan.FromSeconds(5))
            {
                file.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"raylib's own screenshot {path} could not be removed: {ex.Message}");
        }
    }
}
