using System.Globalization;
using System.Text;

namespace Platform.Diagnostics;

/// <summary>
/// Appends entries to a UTF-8 text file as <c>2024-05-01T12:00:00.000Z [warning] message</c>, markup stripped.
/// The folder is created if needed, existing content is kept, and every line is flushed as it is written so a crash
/// loses nothing already logged. Thread-safe; writing after <see cref="Dispose"/> throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    /// <summary>Opens (or creates) the log file for appending; other processes may read it meanwhile.</summary>
    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{entry.TimeUtc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} [{ConsoleLogSink.Prefix(entry.Level)}] {ColorMarkup.Strip(entry.Message)}");
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_writer is null, this);
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
