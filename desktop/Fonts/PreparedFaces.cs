namespace Platform.Desktop.Fonts;

/// <summary>
/// The user interface's faces found and rasterised, before any window: what <see cref="FontSet.Load(Diagnostics.Logger, FontPreparation)"/>
/// turns into fonts and reports. A face that was not found has no path; one found but unreadable has a path and
/// no raster. The bold face is only looked for once the regular one was rasterised.
/// </summary>
internal sealed class PreparedFaces : IDisposable
{
    private PreparedFaces(string? regularPath, FaceRaster? regular, string? boldPath, FaceRaster? bold)
    {
        RegularPath = regularPath;
        Regular = regular;
        BoldPath = boldPath;
        Bold = bold;
    }

    /// <summary>Where the regular face was found, or null.</summary>
    public string? RegularPath { get; }

    public FaceRaster? Regular { get; }

    /// <summary>Where the bold face was found, when it is another file than the regular one, or null.</summary>
    public string? BoldPath { get; }

    public FaceRaster? Bold { get; }

    /// <summary>
    /// Looks for the faces in <paramref name="folders"/>, first folder first, and rasterises what it finds at
    /// <see cref="FontSet.BaseSize"/> pixels. Touches no window.
    /// </summary>
    public static PreparedFaces Prepare(IReadOnlyList<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var regularPath = Find(folders, FontSet.RegularFile);
        var regular = regularPath is null ? null : FaceRaster.Rasterise(regularPath, FontSet.BaseSize, FontSet.Codepoints);
        if (regular is null)
        {
            return new PreparedFaces(regularPath, null, null, null);
        }

        var boldPath = Find(folders, FontSet.BoldFile);
        if (boldPath == regularPath)
        {
            boldPath = null;
        }

        var bold = boldPath is null ? null : FaceRaster.Rasterise(boldPath, FontSet.BaseSize, FontSet.Codepoints);
        return new PreparedFaces(regularPath, regular, boldPath, bold);
    }

    /// <summary>Frees the rasters not uploaded.</summary>
    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }

    private static string? Find(IReadOnlyList<string> folders, string fileName)
    {
        for (var i = 0; i < folders.Count; i++)
        {
            var path = Path.Combine(folders[i], fileName);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
