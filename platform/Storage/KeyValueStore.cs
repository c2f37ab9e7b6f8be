using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// Small persistent settings: integer, float and string values by key, loaded when constructed and saved as a
/// whole with <see cref="AtomicFile"/> whenever a value actually changes (an unchanged set writes nothing).
/// Storage problems never reach the caller: a missing file is an empty store; an unreadable one (whatever the
/// fault, including anything but a regular file, which is never opened) is logged as an error, moved aside to be
/// examined (never deleted), reported in <see cref="SetAside"/> and replaced by an empty store; a failed save is
/// logged and the value kept in memory, to be written with the next change. Opening also deletes the temporary files
/// that saves killed mid-write left behind. Reading a key stored as another type gives the default.
/// <para>
/// The file is UTF-8 JSON: <c>{"version":1,"values":{"LEVEL":{"int":3},"VOLUME":{"float":0.5},"NAME":{"string":"Ann"}}}</c>.
/// Each value is an object with exactly one of <c>int</c>, <c>float</c> or <c>string</c>; non-finite floats are
/// written as the strings <c>"NaN"</c>, <c>"Infinity"</c> and <c>"-Infinity"</c>. Keys are written sorted. A key
/// that appears twice (or a second <c>"values"</c>) makes the file unreadable: which copy was meant cannot be known.
/// Keys and string values must be valid UTF-16, since anything else cannot be written back as it was given.
/// </para>
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions _readerOptions = new() { AllowDuplicateProperties = false };

    private readonly Lock _lock = new();
    private readonly Logger _log;

    // Values are boxed int, float or string.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // Set when the last save failed, so the next mutating call writes even if it changes nothing.
    private bool _unsaved;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading it now; problems are reported to <paramref name="log"/>.</summary>
    public KeyValueStore(string filePath, Logger log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    /// <summary>The full path of the backing file.</summary>
    public string FilePath { get; }

    /// <summary>The file found unreadable when the store opened, and where it was kept; null when it opened cleanly.</summary>
    public SetAsideFile? SetAside { get; private set; }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key) is int value ? value : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/>, replacing any value of any type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is not valid UTF-16 (it holds an unpaired surrogate).</exception>
    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key) is float value ? value : defaultValue;

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type. The exact bits round-trip, NaN and infinities included.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is not valid UTF-16 (it holds an unpaired surrogate).</exception>
    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key) is string value ? value : defaultValue;

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> or <paramref name="value"/> is not valid UTF-16 (it holds an unpaired surrogate).</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireValidText(value, nameof(value));
        Set(key, value);
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => Get(key) is not null;

    /// <summary>Removes <paramref name="key"/> and its value; a missing key changes nothing.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key) || _unsaved)
            {
                Save();
            }
        }
    }

    /// <summary>Removes every value; the file is kept and holds an empty store.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_values.Count > 0 || _unsaved)
            {
                _values.Clear();
                Save();
            }
        }
    }

    private object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.GetValueOrDefault(key);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireValidText(key, nameof(key));
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && SameValue(old, value) && !_unsaved)
            {
                return;
            }

            _values[key] = value;
            Save();
        }
    }

    // The JSON writer would put U+FFFD in place of an unpaired surrogate, so the text read back would differ.
    private static void RequireValidText(string text, string paramName)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                throw new ArgumentException($"The text holds an unpaired surrogate (U+{(int)text[i]:X4} at index {i}); only valid UTF-16 can be stored.", paramName);
            }
        }
    }

    // Floats compare by bits: NaN equals itself, and 0 and -0 are different values to keep.
    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    private void Load()
    {
        RemoveStaleTemporaries();
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath))
            {
                return;
            }

            if (File.Exists(FilePath) && !FileKind.IsRegularFile(FilePath))
            {
                // A FIFO or a device would block the read or never end it.
                Discard("not a regular file");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex)
        {
            // Whatever stops the read, the game goes on with an empty store.
            Discard(ex.Message);
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception ex)
        {
            // Not only JSON and format faults: text that is not valid UTF-8 or UTF-16 fails on reading a string.
            _values.Clear();
            Discard(ex.Message);
        }
    }

    // Housekeeping only: a folder that cannot be listed says nothing about whether the store file is good.
    private void RemoveStaleTemporaries()
    {
        try
        {
            AtomicFile.RemoveStaleTemporaries(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Key-value store {FilePath}: stale temporary files could not be removed ({ex.Message}).");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, _readerOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"expected an object, found {root.ValueKind}");
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException("no version");
        }

        if (!version.TryGetInt32(out var versionNumber) || versionNumber != FormatVersion)
        {
            throw new FormatException($"unsupported version {version.GetRawText()}");
        }

        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("no values object");
        }

        foreach (var property in values.EnumerateObject())
        {
            _values[property.Name] = ParseValue(property.Name, property.Value);
        }
    }

    private static object ParseValue(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"value of '{key}' is not an object");
        }

        object? result = null;
        foreach (var field in element.EnumerateObject())
        {
            if (result is not null)
            {
                throw new FormatException($"value of '{key}' has more than one field");
            }

            result = field.Name switch
            {
                "int" when field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var i) => i,
                "float" => ParseFloat(field.Value) ?? throw new FormatException($"value of '{key}' is not a float"),
                "string" when field.Value.ValueKind == JsonValueKind.String => field.Value.GetString()!,
                _ => throw new FormatException($"value of '{key}' has an invalid '{field.Name}' field"),
            };
        }

        return result ?? throw new FormatException($"value of '{key}' is empty");
    }

    private static float? ParseFloat(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number when element.TryGetSingle(out var f) && float.IsFinite(f) => f,
        JsonValueKind.String => element.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        },
        _ => null,
    };

    private void Discard(string reason)
    {
        var folder = Path.GetDirectoryName(FilePath);
        try
        {
            var movedTo = AtomicFile.MoveAside(FilePath, reason);
            SetAside = new SetAsideFile(FilePath, reason, movedTo);
            _log.Error($"Key-value store {FilePath} is unreadable ({reason}); moved aside to {movedTo}, starting empty. Data folder: {folder}");
        }
        catch (IOException ex)
        {
            SetAside = new SetAsideFile(FilePath, reason, null);
            _log.Error($"Key-value store {FilePath} is unreadable ({reason}) and could not be moved aside ({ex.Message}); starting empty. Data folder: {folder}");
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            _unsaved = false;
        }
        catch (Exception ex)
        {
            // Saving must never break the game; the next change tries again.
            _unsaved = true;
            _log.Error($"Key-value store {FilePath} could not be saved ({ex.Message}); the change is kept in memory only.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var (key, value) in _values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value)
                {
                    case int i:
                        writer.WriteNumber("int", i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber("float", f);
                        break;
                    case float f:
                        writer.WriteString("float", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s:
                        writer.WriteString("string", s);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
