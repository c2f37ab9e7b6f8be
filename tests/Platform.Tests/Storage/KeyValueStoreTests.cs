/*
 * Tests KeyValueStore mostly by changing it through one instance and reading back through a second
 * one opened on the same path, so that what is checked has passed through the file. Some tests put
 * something else at that path first, such as corrupt bytes, a directory or a FIFO, and check what
 * the store logs, moves aside and keeps in memory. Others delete the file between two changes to
 * find out whether the second one wrote. The log goes to a capture, so an unexpected message can
 * fail a test as well.
 */
using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _capture = new();
    private readonly Logger _log;
    private readonly string _path;

    public KeyValueStoreTests()
    {
        _log = new Logger(_capture);
        // The prefs folder is not created here, so the first save has to create it.
        _path = _temp.File("prefs/store.json");
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Earlier instances are neither closed nor flushed, so a value the new instance finds must
    /// have reached the disk before its setter returned.
    /// </summary>
    private KeyValueStore Open() => new(_path, _log);

    [Fact]
    public void ValuesSurviveReopening()
    {
        var store = Open();
        store.SetInt("LEVEL", -42);
        store.SetInt("MAX", int.MaxValue);
        store.SetFloat("VOLUME", 0.1f);
        // The smallest and largest floats come back exact only if the number is written with
        // enough digits.
        store.SetFloat("TINY", float.Epsilon);
        store.SetFloat("BIG", float.MaxValue);
        store.SetFloat("NEGZERO", -0f);
        // JSON has no number literal for NaN or the infinities, so these two need another form in
        // the file.
        store.SetFloat("NAN", float.NaN);
        store.SetFloat("INF", float.NegativeInfinity);
        store.SetString("NAME", "Zoë \"the\" <b>\n\t\\ 🎮");
        store.SetString("EMPTY", "");
        store.SetString("ключ", "значение");

        var reopened = Open();

        Assert.Equal(-42, reopened.GetInt("LEVEL"));
        Assert.Equal(int.MaxValue, reopened.GetInt("MAX"));
        // Comparing the bits demands the identical float, with no tolerance for rounding in the
        // text form.
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(reopened.GetFloat("VOLUME")));
        Assert.Equal(float.Epsilon, reopened.GetFloat("TINY"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("BIG"));
        // -0f equals 0f, so only the sign check shows that the zero kept its sign. The default of
        // 1f makes a lost key fail too.
        Assert.True(float.IsNegative(reopened.GetFloat("NEGZERO", 1f)));
        Assert.True(float.IsNaN(reopened.GetFloat("NAN")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("INF"));
        Assert.Equal("Zoë \"the\" <b>\n\t\\ 🎮", reopened.GetString("NAME"));
        Assert.True(reopened.HasKey("EMPTY"));
        // The non-empty default separates a stored empty string from a missing key.
        Assert.Equal("", reopened.GetString("EMPTY", "default"));
        Assert.Equal("значение", reopened.GetString("ключ"));
        Assert.Null(reopened.SetAside);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreWithoutLoggingOrWriting()
    {
        var store = Open();

        Assert.False(store.HasKey("LEVEL"));
        Assert.Equal(7, store.GetInt("LEVEL", 7));
        Assert.Equal(0.5f, store.GetFloat("LEVEL", 0.5f));
        Assert.Equal("none", store.GetString("LEVEL", "none"));
        Assert.Empty(_capture.Entries);
        // Opening and reading must not create the file; only a change may.
        Assert.False(File.Exists(_path));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void ReadingAnotherTypeGivesTheDefault(string storedAs)
    {
        var store = Open();
        switch (storedAs)
        {
            case "int": store.SetInt("K", 3); break;
            case "float": store.SetFloat("K", 3f); break;
            default: store.SetString("K", "3"); break;
        }

        var reopened = Open();

        // No conversion takes place, not even a lossless one: with the int 3 stored, GetInt gives
        // 3, GetFloat gives -1 and GetString gives "d".
        Assert.Equal(storedAs == "int" ? 3 : -1, reopened.GetInt("K", -1));
        Assert.Equal(storedAs == "float" ? 3f : -1f, reopened.GetFloat("K", -1f));
        Assert.Equal(storedAs == "string" ? "3" : "d", reopened.GetString("K", "d"));
    }

    [Fact]
    public void SettingAnotherTypeReplacesTheValue()
    {
        var store = Open();
        store.SetInt("K", 3);

        store.SetString("K", "3");

        Assert.Equal("3", Open().GetString("K"));
        // A key holds one value of one type, so the int is gone and GetInt falls back to 0.
        Assert.Equal(0, Open().GetInt("K"));
    }

    public static TheoryData<string> NoOpChanges => ["int", "float", "nan", "string", "delete missing", "delete all empty"];

    [Theory]
    [MemberData(nameof(NoOpChanges))]
    public void ChangeThatKeepsTheValueWritesNothing(string change)
    {
        var store = Open();
        store.SetInt("I", 1);
        store.SetFloat("F", 1.5f);
        store.SetFloat("N", float.NaN);
        store.SetString("S", "s");
        // The store must already be empty for the later DeleteAll to change nothing. This has to
        // happen before the file is deleted, because clearing a filled store writes.
        if (change == "delete all empty")
        {
            store.DeleteAll();
        }

        // With the file gone, any write would bring it back.
        File.Delete(_path);

        switch (change)
        {
            case "int": store.SetInt("I", 1); break;
            case "float": store.SetFloat("F", 1.5f); break;
            // NaN does not equal itself under ==, so a store comparing that way would see a change
            // here and write.
            case "nan": store.SetFloat("N", float.NaN); break;
            case "string": store.SetString("S", "s"); break;
            case "delete missing": store.DeleteKey("absent"); break;
            default: store.DeleteAll(); break;
        }

        Assert.False(File.Exists(_path));
    }

    [Fact]
    public void ChangingZeroToNegativeZeroIsAChange()
    {
        var store = Open();
        store.SetFloat("F", 0f);
        // With the file gone, the value read back can only come from the next write. A store
        // comparing with == would take -0f for 0f and skip it, and the read would then give the
        // default 1f, which is not negative.
        File.Delete(_path);

        store.SetFloat("F", -0f);

        Assert.True(float.IsNegative(Open().GetFloat("F", 1f)));
    }

    [Fact]
    public void DeleteKeyRemovesOnlyThatKeyPersistently()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetInt("B", 2);

        store.DeleteKey("A");

        var reopened = Open();
        // The key must be gone both from the instance that deleted it and from the file.
        Assert.False(store.HasKey("A"));
        Assert.False(reopened.HasKey("A"));
        Assert.Equal(2, reopened.GetInt("B"));
    }

    [Fact]
    public void DeleteAllKeepsAnEmptyFile()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetString("B", "b");

        store.DeleteAll();

        Assert.False(store.HasKey("A"));
        // Clearing writes a store with no values instead of removing the file, and the empty log
        // below shows that such a file loads as a valid one.
        Assert.True(File.Exists(_path));
        var reopened = Open();
        Assert.False(reopened.HasKey("A"));
        Assert.False(reopened.HasKey("B"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void FileHasTheDocumentedShape()
    {
        var store = Open();
        store.SetInt("LEVEL", 3);
        store.SetFloat("VOLUME", 0.5f);
        store.SetString("NAME", "Ann");

        // The raw JSON is read here because a format change made alike in the store's reading and
        // writing would pass the tests that reopen it.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(_path));
        var root = document.RootElement;
        var values = root.GetProperty("values");

        Assert.Equal(1, root.GetProperty("version").GetInt32());
        // A value is wrapped in an object whose one property names its type, as in "LEVEL":
        // {"int": 3}.
        Assert.Equal(3, values.GetProperty("LEVEL").GetProperty("int").GetInt32());
        Assert.Equal(0.5f, values.GetProperty("VOLUME").GetProperty("float").GetSingle());
        Assert.Equal("Ann", values.GetProperty("NAME").GetProperty("string").GetString());
    }

    /// <summary>
    /// Contents that must be rejected whole. Together they require version 1 and values to appear
    /// once each, keys not to repeat, and a value to have one known type whose content fits:
    /// 3000000000 is above int.MaxValue, 2147483647. In "good then bad" the valid A must be dropped
    /// along with B. The repeated names matter because a lenient JSON reader would quietly keep one
    /// of the two.
    /// </summary>
    private static readonly Dictionary<string, byte[]> _corruptFiles = new()
    {
        ["garbage bytes"] = [0xFF, 0xFE, 0x00, 0x13, 0x88, 0x7F],
        ["empty file"] = [],
        ["truncated"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":3"),
        ["array root"] = Utf8("[1,2,3]"),
        ["no values"] = Utf8("{\"version\":1}"),
        ["no version"] = Utf8("{\"values\":{}}"),
        ["future version"] = Utf8("{\"version\":2,\"values\":{}}"),
        ["bare value"] = Utf8("{\"version\":1,\"values\":{\"A\":5}}"),
        ["int as string"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":\"5\"}}}"),
        ["int too big"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":3000000000}}}"),
        ["fractional int"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":1.5}}}"),
        ["unknown type"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"bool\":true}}}"),
        ["two types"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":1,\"string\":\"x\"}}}"),
        ["empty value"] = Utf8("{\"version\":1,\"values\":{\"A\":{}}}"),
        ["float word"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"float\":\"lots\"}}}"),
        ["good then bad"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":1},\"B\":{\"int\":\"bad\"}}}"),
        ["invalid UTF-8 in a value"] = [.. Utf8("{\"version\":1,\"values\":{\"A\":{\"string\":\""), 0xC3, 0x28, .. Utf8("\"}}}")],
        ["invalid UTF-8 in a key"] = [.. Utf8("{\"version\":1,\"values\":{\"A"), 0xC3, 0x28, .. Utf8("\":{\"int\":1}}}")],
        ["lone surrogate in a value"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"string\":\"\\ud800\"}}}"),
        ["lone surrogate in a key"] = Utf8("{\"version\":1,\"values\":{\"\\udc00\":{\"int\":1}}}"),
        ["second values"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":3}},\"values\":{}}"),
        ["duplicate key"] = Utf8("{\"version\":1,\"values\":{\"A\":{\"int\":3},\"A\":{\"int\":1}}}"),
        ["second version"] = Utf8("{\"version\":1,\"version\":2,\"values\":{}}"),
    };

    /// <summary>
    /// Only the names are passed as test data; the test looks up the bytes by name.
    /// </summary>
    public static TheoryData<string> CorruptFiles => [.. _corruptFiles.Keys];

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string kind)
    {
        var content = _corruptFiles[kind];
        // No store has saved yet, so the folder must be made by hand before the file can be
        // planted.
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        File.WriteAllBytes(_path, content);

        var store = Open();

        // Nothing from a half-read file is kept, so old and new data never mix.
        Assert.False(store.HasKey("A"));
        var error = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(_path, error.Message);
        Assert.Contains("moved aside", error.Message);
        // The file is renamed within its own folder, with a suffix after the full store name, and
        // exactly one such copy may appear.
        var movedAside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_path)!, "store.json.corrupt-*"));
        Assert.Contains(movedAside, error.Message);
        Assert.Equal(content, File.ReadAllBytes(movedAside));
        Assert.False(File.Exists(_path));
        // Were nothing set aside, both members on the right would be null and the comparison would
        // fail.
        Assert.Equal((_path, movedAside), (store.SetAside?.Path, store.SetAside?.MovedTo));
        Assert.Contains("Data folder: " + Path.GetDirectoryName(_path), error.Message);

        // The store must remain usable after a rejected load, and its new file must leave the copy
        // moved aside untouched.
        store.SetInt("A", 9);

        Assert.Equal(9, Open().GetInt("A"));
        Assert.Equal(content, File.ReadAllBytes(movedAside));
    }

    [Fact]
    public void UnreadablePathIsLoggedAndLeftInPlace()
    {
        // A directory where the file should be cannot be read or moved aside like a file.
        Directory.CreateDirectory(_path);
        // A file inside keeps the directory from being empty and shows afterwards that the store
        // did not clear it away.
        File.WriteAllText(Path.Combine(_path, "inside.txt"), "keep");

        var store = Open();
        store.SetInt("A", 1);

        // Loading and saving both fail here, yet the value is served from memory; the two failures
        // are logged with different messages.
        Assert.Equal(1, store.GetInt("A"));
        Assert.True(_capture.Contains(LogLevel.Error, "unreadable"));
        Assert.True(_capture.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(_path, "inside.txt")));
    }

    [Fact]
    public void FailedSaveIsLoggedKeepsTheValueAndIsRetriedWithTheNextChange()
    {
        var store = Open();
        store.SetInt("A", 1);

        // A directory at the store's path makes every save fail, even for root.
        File.Delete(_path);
        Directory.CreateDirectory(_path);
        store.SetInt("A", 2);

        Assert.Equal(2, store.GetInt("A"));
        Assert.True(_capture.Contains(LogLevel.Error, "could not be saved"));

        // This non-recursive delete succeeds only on an empty directory, so it also shows that the
        // failed save left nothing inside.
        Directory.Delete(_path);
        // The value already is 2 in memory, so normally this call would write nothing. It must
        // write here because the last save failed and the file does not hold the 2 yet.
        store.SetInt("A", 2);

        Assert.Equal(2, Open().GetInt("A"));
    }

    [Fact]
    public async Task AFifoIsRefusedWithoutBeingOpened()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        TempFolder.MakeFifo(_path);

        // Opening a FIFO for reading waits for a writer, so a store that tried would never come back.
        var opening = Task.Run(Open);
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30)));
        if (first != opening)
        {
            // If the store did wait, opening the write end releases it, so the background task can
            // end before the assertion below fails the test.
            using var unblock = new FileStream(_path, FileMode.Open, FileAccess.Write);
        }

        Assert.True(first == opening, "opening the store waited on the FIFO");
        var store = await opening;
        Assert.Equal("not a regular file", store.SetAside?.Reason);
        Assert.True(_capture.Contains(LogLevel.Error, "not a regular file"));
        // The FIFO has left the store's path, and since File.Exists on Unix is true for a FIFO
        // too, the check on MovedTo confirms that it was moved and not deleted.
        Assert.False(File.Exists(_path));
        Assert.NotNull(store.SetAside?.MovedTo);
        Assert.True(File.Exists(store.SetAside.MovedTo));

        store.SetInt("A", 1);

        Assert.Equal(1, Open().GetInt("A"));
    }

    [Fact]
    public void OpeningRemovesTemporaryFilesThatKilledSavesLeft()
    {
        var store = Open();
        store.SetInt("LEVEL", 4);
        // The name copies the pattern of a temporary save file: the store's path, ".tmp-" and 32
        // hex digits. The cut-off content stands for a save that was killed while writing.
        var stale = _path + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(stale, "{\"version\":1,\"val");

        var reopened = Open();

        Assert.Equal(4, reopened.GetInt("LEVEL"));
        // Only the real store may remain, and the 4 above shows that the half-written file was not
        // taken for it.
        Assert.Equal(["store.json"], _temp.Entries(Path.GetDirectoryName(_path)));
        Assert.Empty(_capture.Entries);
    }

    /// <summary>
    /// Covers a high surrogate alone, a low one after a letter, a pair in the wrong order, and a
    /// high one at the end of text.
    /// </summary>
    public static TheoryData<string> InvalidUtf16 => ["\ud800", "a\udc00", "\udc00\ud800", "end\ud83c"];

    // Not enumerated at discovery: serialising the cases there would turn each lone surrogate into U+FFFD.
    [Theory]
    [MemberData(nameof(InvalidUtf16), DisableDiscoveryEnumeration = true)]
    public void TextThatIsNotValidUtf16IsRefusedAndNothingIsWritten(string text)
    {
        var store = Open();

        Assert.Throws<ArgumentException>("key", () => store.SetInt(text, 1));
        Assert.Throws<ArgumentException>("key", () => store.SetFloat(text, 1f));
        Assert.Throws<ArgumentException>("key", () => store.SetString(text, "v"));
        // The key is valid here, so the exception must name the value instead.
        Assert.Throws<ArgumentException>("value", () => store.SetString("K", text));

        // The refusal must come before any change: no key in memory, no file and no log entry.
        Assert.False(store.HasKey("K"));
        Assert.False(File.Exists(_path));
        Assert.Empty(_capture.Entries);

        // A paired surrogate is fine and round-trips.
        store.SetString("🎮", "🎮");
        Assert.Equal("🎮", Open().GetString("🎮"));
    }
}
