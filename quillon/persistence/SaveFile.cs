using Platform;
using Platform.Diagnostics;
using Platform.Storage;

namespace Quillon;

/// <summary>
/// What the savers share besides their encoding: the file's two paths, the engine's data folder and log taken when
/// the saver is made, the first-run record, removal, and the fixed prefixes encoding failures are logged with.
/// </summary>
internal sealed class SaveFile
{
    /// <summary>Logged before the message of a failure to encode a record.</summary>
    public const string EncodeFailure = "Serialization failed due to: ";

    /// <summary>Logged before the message of a failure to decode a record.</summary>
    public const string DecodeFailure = "Deserialization failed due to: ";

    private readonly AppFiles files;

    /// <summary>The file <paramref name="fileName"/> in the editor's Assets folder or in this thread's engine's data folder.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public SaveFile(string fileName)
    {
        var engine = Engine.Current;
        files = engine.Files;
        Logger = engine.Logger;
        EditorPath = "Assets/" + fileName;
        BuildPath = files.PersistentDataPath + "/" + fileName;
    }

    /// <summary>The file used inside the editor.</summary>
    public string EditorPath { get; }

    /// <summary>The file used on a device.</summary>
    public string BuildPath { get; }

    /// <summary>The log of the engine the saver was made on.</summary>
    public Logger Logger { get; }

    /// <summary><see cref="EditorPath"/> inside the editor, otherwise <see cref="BuildPath"/>; asked at every call.</summary>
    public string Path => files.IsEditor ? EditorPath : BuildPath;

    /// <summary>Makes a first-run record, saves it with <paramref name="saver"/> and returns it.</summary>
    public static T FirstRun<T>(ISaver<T> saver)
        where T : class, IData, new()
    {
        var data = new T();
        data.Init();
        saver.Save(data);
        return data;
    }

    /// <summary>Removes the file if there is one.</summary>
    public void Delete()
    {
        var path = Path;
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }
}
