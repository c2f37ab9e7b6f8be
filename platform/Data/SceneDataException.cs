namespace Platform.Data;

/// <summary>
/// A scene data file could not be loaded. Every fault of a load is reported as exactly one of these,
/// naming the file, the place in it and what is wrong; nothing of the failed file is kept.
/// </summary>
public sealed class SceneDataException : Exception
{
    /// <summary>Creates the fault report; the message is <c>"&lt;file&gt;: &lt;json path&gt;: &lt;fault&gt;"</c>.</summary>
    public SceneDataException(string filePath, string jsonPath, string fault, Exception? innerException = null)
        : base($"{filePath}: {jsonPath}: {fault}", innerException)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Fault = fault;
    }

    /// <summary>The file's path relative to the assets folder, with '/' separators.</summary>
    public string FilePath { get; }

    /// <summary>Where in the file the fault is, like <c>$.objects[0].components[1].fields.levels[2]</c>; <c>$</c> for the whole file.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, in a few words.</summary>
    public string Fault { get; }
}
