using System.Buffers;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Services;

/// <summary>
/// Analytics kept on this machine: each design event is appended to <see cref="FileName"/> in the data folder
/// as one JSON object on its own line, <c>{"time":"2025-01-31T12:00:00+00:00","event":"design","name":"…","value":3}</c>
/// (time in UTC, ISO 8601; a value that is not finite is written as null). Events sent before
/// <see cref="Initialize"/> are dropped with one warning; a failed write is logged and the game goes on.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly byte[] s_newline = "\n"u8.ToArray();

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private bool _warnedUninitialized;

    /// <summary>Writes into <paramref name="files"/>' data folder, stamping events with <paramref name="time"/> (the system clock by default).</summary>
    public FileAnalytics(AppFiles files, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        FilePath = files.PathFor(FileName);
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The full path of the events file.</summary>
    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void DesignEvent(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsInitialized)
        {
            if (!_warnedUninitialized)
            {
                _warnedUninitialized = true;
                Log.Warning($"Analytics event '{name}' was sent before the analytics were initialised; such events are dropped.");
            }

            return;
        }

        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _time.GetUtcNow());
            json.WriteString("event", "design");
            json.WriteString("name", name);
            if (float.IsFinite(value))
            {
                json.WriteNumber("value", value);
            }
            else
            {
                json.WriteNull("value");
            }

            json.WriteEndObject();
        }

        lock (_gate)
        {
            try
            {
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(buffer.WrittenSpan);
                stream.Write(s_newline);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics event '{name}' could not be written to {FilePath}: {ex.Message}");
            }
        }
    }
}
