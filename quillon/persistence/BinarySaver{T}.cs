using Platform.Storage;

namespace Quillon;

/// <summary>
/// Keeps the record in "data.bin" in the library's own binary encoding (see <see cref="BinaryRecordFormat"/>): a
/// header naming the record type, then the record's writable public fields by name. Only the record's declared
/// types are ever created on reading. Saving encodes the whole record first and then replaces the file atomically,
/// so a record that cannot be encoded, or a crash mid-save, leaves the previous save whole.
/// </summary>
/// <remarks>
/// The saver takes the engine's data folder and log when it is made, so it also works on a thread that runs no
/// engine. Encoding and decoding failures are logged as errors with fixed prefixes and passed on; failures to reach
/// the file pass on without a log entry; a file that cannot be read back is left as it is.
/// </remarks>
public class BinarySaver<T> : ISaver<T>
    where T : class, IData, new()
{
    private readonly SaveFile file = new("data.bin");

    /// <summary>A saver over the data folder and log of this thread's engine.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public BinarySaver()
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
    /// <exception cref="NotSupportedException">The record holds a field the encoding cannot store, or a cycle; the file is untouched.</exception>
    public void Save(T data)
    {
        if (data is null)
        {
            throw new ArgumentNullException(nameof(data), "Data cannot be null");
        }

        ByteBuffer encoded;
        try
        {
            encoded = BinaryRecordFormat.Encode(data);
        }
        catch (Exception ex)
        {
            file.Logger.Error(SaveFile.EncodeFailure + ex.Message);
            throw;
        }

        AtomicFile.WriteAllBytes(GetPath(), encoded.Written);
    }

    /// <inheritdoc/>
    /// <exception cref="InvalidDataException">The file does not hold a record of T in this encoding.</exception>
    public T Load()
    {
        var path = GetPath();
        if (!File.Exists(path))
        {
            return SaveFile.FirstRun(this);
        }

        var bytes = File.ReadAllBytes(path);
        try
        {
            return BinaryRecordFormat.Decode<T>(bytes);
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
