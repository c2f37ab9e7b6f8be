using System.Text.Json;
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
    private readonly SaveFile file = new("data.json");

    /// <summary>A saver over the data folder and log of this thread's engine.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public JsonSaver()
    {
    }

    /// <inheritdoc/>
    public string EditorSavePath => file.EditorPath;

    /// <inheritdoc/>
    public string BuildSavePath => file.BuildPath;

    /// <inheritdoc/>
    public string GetPath() => file.Path;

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
            file.Logger.Error(SaveFile.EncodeFailure + ex.Message);
            throw;
        }

        try
        {
            AtomicFile.WriteAllText(GetPath(), json);
        }
        catch (Exception ex)
        {
            file.Logger.Error("File save failed due to: " + ex.Message);
            throw;
        }
    }

    /// <inheritdoc/>
    /// <exception cref="JsonException">The file holds no record of T (also when it is empty or holds only null).</exception>
    public T Load()
    {
        var path = GetPath();
        if (!File.Exists(path))
        {
            return SaveFile.FirstRun(this);
        }

        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex)
        {
            file.Logger.Error("Couldn't read data from " + path + " due to: " + ex.Message);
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
            file.Logger.Error(SaveFile.DecodeFailure + ex.Message);
            throw;
        }
    }

    /// <inheritdoc/>
    public void Delete() => file.Delete();
}
