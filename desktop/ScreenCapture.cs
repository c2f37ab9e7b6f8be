using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Saves what has been drawn into the window's frame so far as a PNG.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the current frame to <paramref name="path"/> (folders are created), before it is shown. Returns
    /// false, with the reason, when the file could not be written.
    /// </summary>
    public static bool Save(string path, out string? error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot make the folder for '{full}': {ex.Message}";
            return false;
        }

        // Whatever is still batched belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error = $"raylib could not write '{full}'";
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        error = null;
        return true;
    }
}
