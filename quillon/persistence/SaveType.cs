namespace Quillon;

/// <summary>Which saver a <see cref="DataController{T}"/> uses.</summary>
public enum SaveType
{
    /// <summary><see cref="BinarySaver{T}"/>, file "data.bin".</summary>
    Binary = 0,

    /// <summary><see cref="JsonSaver{T}"/>, file "data.json".</summary>
    Json = 1,
}
