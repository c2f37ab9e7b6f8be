namespace Quillon;

/// <summary>Keeps one save record of type T in one file.</summary>
public interface ISaver<T>
{
    /// <summary>The file used while the game runs inside the editor, relative to the editor's working folder.</summary>
    string EditorSavePath { get; }

    /// <summary>The file used on a device, inside the persistent data folder.</summary>
    string BuildSavePath { get; }

    /// <summary><see cref="EditorSavePath"/> inside the editor, otherwise <see cref="BuildSavePath"/>; asked at every call.</summary>
    string GetPath();

    /// <summary>Replaces the file's content with <paramref name="data"/>.</summary>
    void Save(T data);

    /// <summary>Reads the record back; when there is no file yet, makes a first-run record, saves it and returns it.</summary>
    T Load();

    /// <summary>Removes the file if there is one.</summary>
    void Delete();
}
