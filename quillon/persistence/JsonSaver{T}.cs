using System.Text.Json;
using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Quillon;

/// <summary>
/// Keeps the record as compact JSON text in "data.json": one object whose keys are the record's writable public
/// field names. Saving replaces the file atomically, so a crash mid-save leaves the previous save whole.
/// </summary>
/// <remarks>
/// The saver takes the engine's data folder and log when it is made, so it also works on a thread that runs no
/// engine. Failures are logged as errors with fixed prefixes and then passed on; a file that cannot be read back is
/// left as it is.
/// </remarks>
public class JsonSaver<T> : ISaver<T>
    where T : class, IData, new()
{
    private readonly string editorSavePath = "Assets/data.json";
    private readonly string buildSavePath;
    private readonly AppFiles files;
    private readonly Logger logger;

    /// <summary>A saver over the data folder and log of this thread's engine.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public JsonSaver()
    {
        var engine = Engine.Current;
        files = engine.Files;
        logger = engine.Logger;
        buildSavePath = files.PersistentDataPath + "/data.json";
    }

    /// <inheritdoc/>
    public string EditorSavePath => editorSavePath;

    /// <inheritdoc/>
    public string BuildSavePath => buildSavePath;

    /// <inheritdoc/>
    public string GetPath() => files.IsEditor ? editorSavePath : buildSavePath;

    /// <inheritdoc/>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null; nothing is logged or written.</exception>
    public void Save(T data)
    {
        if (data is null)
        {
            throw new ArgumentNullException(nameof(data), "Data cannot be null");
        }

        string json;
        try
        {
            json = JsonSerializer.Serialize(data, JsonRecordOptions.Options);
        }
        catch (Exception ex)
        {
            logger.Error("Serialization failed due to: " + ex.Message);
            throw;
        }

        try
        {
            AtomicFile.WriteAllText(GetPath(), json);
        }
        catch (Exception ex)
        {
            logger.Error("File save failed due to: " + ex.Message);
            throw;
        }
    }

    /// <inheritdoc/>
    /// <exception cref="JsonException">The file holds no record of T (also when it is empty or holds only null).</exception>
    public T Load()
    {
        var path = GetPath();
        var data = new T();
        if (!File.Exists(path))
        {
            data.Init();
            Save(data);
            return data;
        }

        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex)
        {
            logger.Error("Couldn't read data from " + path + " due to: " + ex.Message);
            throw;
        }

        try
        {
            // An empty file or a bare null is a lost save, not a record: the caller must not get null and overwrite it.
            return (string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<T>(json, JsonRecordOptions.Options))
                ?? throw new JsonException("The file holds no record.");
        }
        catch (Exception ex)
        {
            logger.Error("Deserialization failed due to: " + ex.Message);
            throw;
        }
    }

    /// <inheritdoc/>
    public void Delete()
    {
        var path = GetPath();
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
