using System.Text;

namespace Platform.Diagnostics;

/// <summary>
/// Appends entries to a UTF-8 text file as <c>2024-05-01T12:00:00.000Z [warning] message</c>, markup stripped.
/// The folder is created if needed, existing content is kept, and every line is flushed as it is written so a crash
/// loses nothing already logged. Thread-safe; writing after <see cref="Dispose"/> throws.
/// <para>
/// The file is kept to a bounded size: once it holds <see cref="MaxBytes"/> or more (when opened, or after a
/// line), it is renamed to <c>name.1</c> (replacing the previous one) and a new file begins, so at most about twice
/// the bound stays on disk however long or often the game runs.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The default bound of one log file: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding s_encoding = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _lock = new();
    private StreamWriter? _writer;

    /// <summary>Opens (or creates) the log file for appending; other processes may read it meanwhile.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxBytes"/> is not positive.</exception>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = Open();
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>The full path the previous file is kept under when the log is rotated.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>The size at which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        var line = Line(entry.TimeUtc, ConsoleLogSink.Prefix(entry.Level), ColorMarkup.Strip(entry.Message));
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_writer is null, this);
            _writer.WriteLine(line);
            _writer.Flush();
            if (_writer.BaseStream.Length >= MaxBytes)
            {
                _writer.Dispose();
                _writer = null;
                _writer = Open();
            }
        }
    }

    /// <summary>
    /// One line of the file: the time as <c>yyyy-MM-dd'T'HH:mm:ss.fff'Z'</c> (the milliseconds cut, not rounded), the
    /// level in brackets, the message. The digits are written here rather than by a format string, whose code is
    /// compiled at its first use (the first line a run logs, on the thread that logs it).
    /// </summary>
    internal static string Line(DateTime time, string level, string message) =>
        string.Create(StampLength + 2 + level.Length + 2 + message.Length, (time, level, message), static (span, parts) =>
        {
            var (t, level, message) = parts;
            Digits(span[..4], t.Year);
            span[4] = '-';
            Digits(span.Slice(5, 2), t.Month);
            span[7] = '-';
            Digits(span.Slice(8, 2), t.Day);
            span[10] = 'T';
            Digits(span.Slice(11, 2), t.Hour);
            span[13] = ':';
            Digits(span.Slice(14, 2), t.Minute);
            span[16] = ':';
            Digits(span.Slice(17, 2), t.Second);
            span[19] = '.';
            Digits(span.Slice(20, 3), t.Millisecond);
            span[23] = 'Z';
            span[24] = ' ';
            span[25] = '[';
            level.AsSpan().CopyTo(span[26..]);
            span[26 + level.Length] = ']';
            span[27 + level.Length] = ' ';
            message.AsSpan().CopyTo(span[(28 + level.Length)..]);
        });

    private const int StampLength = 24;

    /// <summary>Writes <paramref name="value"/> as exactly as many decimal digits as <paramref name="into"/> holds, zeros in front.</summary>
    private static void Digits(Span<char> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + (value % 10));
            value /= 10;
        }
    }

    private StreamWriter Open()
    {
        if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes)
        {
            Rotate();
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, s_encoding);
    }

    private void Rotate()
    {
        try
        {
            File.Move(Path, PreviousPath, overwrite: true);
        }
        catch (IOException)
        {
            // Another process holds the old file (two games at once): keep appending rather than lose the log.
        }
        catch (UnauthorizedAccessException)
        {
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
