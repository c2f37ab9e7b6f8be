using Platform.Diagnostics;
using Platform.Storage;

namespace Platform;

/// <summary>Settings an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Where the key-value store, logs and save files live. Defaults to a folder under the system temp folder.</summary>
    public AppFiles? Files { get; init; }

    /// <summary>
    /// The name of the data folder made under the system temp folder when no <see cref="Files"/> are given; the
    /// process id is appended. A host names it after its program.
    /// </summary>
    public string TemporaryFolderName { get; init; } = "platform-engine";

    /// <summary>The log to write to; defaults to a console log.</summary>
    public Logger? Logger { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;
}
