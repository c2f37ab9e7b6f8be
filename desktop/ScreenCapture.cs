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
        var image = Grab();
        try
        {
            return Write(image, path, out error);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The pixels drawn into the current frame so far, read before it is shown (once shown, the drawing buffer
    /// holds nothing to rely on). The caller unloads the image.
    /// </summary>
    public static Image Grab()
    {
        // Whatever is still batched belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Writes a frame read by <see cref="Grab"/> to <paramref name="path"/> as a PNG (folders are created); the
    /// image stays the caller's. Returns false, with the reason, when the file could not be written.
    /// </summary>
    public static bool Write(Image image, string path, out string? error)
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

        if (!Raylib.ExportImage(image, full))
        {
            error = $"raylib could not write '{full}'";
            return false;
        }

        error = null;
        return true;
    }
}
