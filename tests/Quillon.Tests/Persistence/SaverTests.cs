/*
 * Checks the JSON and binary savers directly, without a controller: first run, round trip, delete,
 * paths, file format and failed saves. Tests that hold for both kinds run as theories through
 * Savers.Make, and the rest build one saver and look at its bytes. Files are written into the
 * fixture's folder, and the fixture's log capture shows what was reported. For files that the
 * binary writer would not produce, HandWrittenHeader and WriteChain spell out the layout by hand.
 */
using System.Text;
using Platform.Diagnostics;

namespace Quillon.Tests.Persistence;

public sealed class SaverTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Evaluated anew at each use, so it reflects entries logged after the test began.
    /// </summary>
    private IEnumerable<LogEntry> Errors => _f.Capture.Entries.Where(e => e.Level == LogLevel.Error);

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void The_first_load_writes_a_first_run_record_that_the_next_load_reads_back(SaveType kind)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        // Asking for the path must not create the file, or the load below would not be a first
        // run.
        Assert.False(File.Exists(saver.GetPath()));

        var first = saver.Load();
        Assert.Equal(1, first.level);
        Assert.Equal("Player", first.playerName);
        Assert.True(File.Exists(saver.GetPath()));

        var again = saver.Load();
        // A different object with the same content means the second load came from the file, not
        // from a cached instance.
        Assert.NotSame(first, again);
        SaveRecord.AssertSame(first, again);
        Assert.Empty(_f.Capture.Entries);
    }

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void A_saved_record_reads_back_field_for_field(SaveType kind)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        var written = SaveRecord.Filled();

        saver.Save(written);

        SaveRecord.AssertSame(written, saver.Load());
        // Null collections and nested records must stay null rather than return as the new
        // instances their field initialisers make.
        var empty = new SaveRecord { scores = null, stats = null };
        saver.Save(empty);
        SaveRecord.AssertSame(empty, saver.Load());
    }

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void After_a_delete_the_next_load_is_a_first_run_again_and_a_delete_without_a_file_is_silent(SaveType kind)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        saver.Save(SaveRecord.Filled());

        saver.Delete();
        Assert.False(File.Exists(saver.GetPath()));
        // The file is already gone, and a repeated delete must neither throw nor log.
        saver.Delete();

        // Level 1 comes from Init; the deleted record had -42.
        Assert.Equal(1, saver.Load().level);
        Assert.Empty(_f.Capture.Entries);
    }

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void Saving_null_raises_without_a_log_entry_and_leaves_the_file(SaveType kind)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        saver.Save(SaveRecord.Filled());
        var before = File.ReadAllBytes(saver.GetPath());

        var error = Assert.Throws<ArgumentNullException>(() => saver.Save(null!));

        // A prefix check, because .NET may append the parameter name to the message.
        Assert.StartsWith("Data cannot be null", error.Message);
        Assert.Equal(before, File.ReadAllBytes(saver.GetPath()));
        Assert.Empty(_f.Capture.Entries);
    }

    [Theory]
    [InlineData(SaveType.Json, "data.json")]
    [InlineData(SaveType.Binary, "data.bin")]
    public void The_path_is_the_editor_one_while_in_the_editor_and_the_data_folder_one_otherwise(SaveType kind, string file)
    {
        var saver = Savers.Make<SaveRecord>(kind);
        Assert.Equal("Assets/" + file, saver.EditorSavePath);
        Assert.Equal(_f.Engine.Files.PersistentDataPath + "/" + file, saver.BuildSavePath);
        // The fixture starts outside the editor, so the data folder path applies first.
        Assert.Equal(saver.BuildSavePath, saver.GetPath());

        // Asked at every call, not fixed when the saver was made.
        _f.Engine.Files.IsEditor = true;
        Assert.Equal(saver.EditorSavePath, saver.GetPath());
    }

    [Fact]
    public void The_json_file_is_one_compact_object_keyed_by_field_names_without_properties_or_type_names()
    {
        var saver = new JsonSaver<SaveRecord>();
        saver.Save(new SaveRecord { level = 3, playerName = "Ann" });

        var bytes = File.ReadAllBytes(saver.GetPath());
        var text = Encoding.UTF8.GetString(bytes);

        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not have.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.StartsWith("{\"level\":3,", text);
        Assert.EndsWith("}", text);
        Assert.DoesNotContain('\n', text);
        // Together with the absence of line breaks this pins the compact form. It works because no
        // text value in this record contains a colon and a space.
        Assert.DoesNotContain(": ", text);
        Assert.Contains("\"playerName\":\"Ann\"", text);
        Assert.DoesNotContain(nameof(SaveRecord.DoubleLevel), text);
        Assert.DoesNotContain("$type", text);
    }

    [Fact]
    public void Json_keys_the_file_lacks_keep_their_constructed_values_and_unknown_ones_are_ignored()
    {
        var saver = new JsonSaver<SaveRecord>();
        // The keys cover both unknown cases: a field that no longer exists and a property that is
        // computed, not stored.
        File.WriteAllText(saver.GetPath(), "{\"level\":9,\"retiredField\":[1,2],\"DoubleLevel\":100}");

        var loaded = saver.Load();

        Assert.Equal(9, loaded.level);
        // The file has no scores or stats, so these come from the field initialisers that ran when
        // the record was constructed.
        Assert.NotNull(loaded.scores);
        Assert.NotNull(loaded.stats);
    }

    [Fact]
    public void A_binary_save_replaces_a_longer_file_whole_and_bytes_behind_a_record_are_ignored()
    {
        var saver = new BinarySaver<SaveRecord>();
        var path = saver.GetPath();
        // Five hundred scores make the first file clearly longer than the second, so leftover
        // bytes would show.
        saver.Save(new SaveRecord { scores = Enumerable.Range(0, 500).ToList() });
        var longLength = new FileInfo(path).Length;

        var shorter = new SaveRecord { level = 2 };
        saver.Save(shorter);
        var shortBytes = File.ReadAllBytes(path);

        // No tail of the longer save is left behind the new record.
        Assert.True(shortBytes.Length < longLength);
        Assert.Equal(BinaryRecordFormat.Encode(shorter).Written.ToArray(), shortBytes);

        // Binary reading ends with the record, so the three extra bytes do no harm. JSON differs:
        // text after the object fails the load.
        File.WriteAllBytes(path, [.. shortBytes, 0xFF, 0x00, 0x13]);
        Assert.Equal(2, saver.Load().level);
        Assert.Empty(_f.Capture.Entries);
    }

    [Fact]
    public void Binary_fields_the_file_has_but_the_record_lacks_are_skipped_and_missing_ones_keep_their_values()
    {
        var saver = new BinarySaver<SaveRecord>();
        var file = HandWrittenHeader<SaveRecord>();
        // Presence byte 1, then a count of two fields. Each field is a name, a byte length and the
        // value.
        file.WriteByte(1);
        file.WriteInt32(2);
        file.WriteString("retiredField");
        // The length of 8 lets the reader step over a field it does not know, without knowing its
        // type, and land on "level".
        file.WriteInt32(8);
        file.WriteInt64(123);
        file.WriteString("level");
        file.WriteInt32(4);
        file.WriteInt32(77);
        File.WriteAllBytes(saver.GetPath(), file.Written.ToArray());

        var loaded = saver.Load();

        Assert.Equal(77, loaded.level);
        // The file does not mention stats, so the constructed instance survives.
        Assert.NotNull(loaded.stats);
        Assert.Empty(_f.Capture.Entries);
    }

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void A_record_with_a_cycle_fails_to_save_and_the_old_file_stays(SaveType kind)
    {
        var saver = Savers.Make<LinkedRecord>(kind);
        saver.Save(LinkedRecord.Chain(3));
        var before = File.ReadAllBytes(saver.GetPath());
        var cycle = LinkedRecord.Chain(2);
        // Chain(2) links 0 to 1, and this links 1 back to 0.
        cycle.next!.next = cycle;

        Assert.ThrowsAny<Exception>(() => saver.Save(cycle));

        var error = Assert.Single(Errors);
        Assert.StartsWith("Serialization failed due to: ", error.Message);
        Assert.Equal(before, File.ReadAllBytes(saver.GetPath()));
        // The old save is the sole file, so the failed save left no temporary file behind.
        Assert.Single(Directory.GetFiles(_f.Folder));
    }

    [Fact]
    public void Binary_refuses_what_it_cannot_store_faithfully_naming_the_field()
    {
        // The fragments differ because the message may name the field, the unsupported type or the
        // depth limit.
        AssertBinarySaveRefused(new MapRecord(), "MapRecord.lookup");
        AssertBinarySaveRefused(new ClockRecord(), "DateTime");
        // The field is declared as BasePart, so storing it by that type would silently drop what
        // DerivedPart adds.
        AssertBinarySaveRefused(new BaseHolderRecord { held = new DerivedPart() }, "DerivedPart");
        AssertBinarySaveRefused(LinkedRecord.Chain(BinaryCodec.MaxDepth + 5), "deeper than");
    }

    [Fact]
    public void A_binary_file_nested_deeper_than_the_writer_allows_is_refused_on_reading()
    {
        var saver = new BinarySaver<LinkedRecord>();
        var file = HandWrittenHeader<LinkedRecord>();
        // Written by hand, since the writer refuses this depth itself and could not produce the
        // file.
        WriteChain(file, BinaryCodec.MaxDepth + 10);
        File.WriteAllBytes(saver.GetPath(), file.Written.ToArray());

        var error = Assert.Throws<InvalidDataException>(saver.Load);

        Assert.Contains("deeper than", error.Message);
        Assert.StartsWith("Deserialization failed due to: ", Assert.Single(Errors).Message);
    }

    /// <summary>
    /// The second argument records a difference between the savers: a failed file write is logged
    /// by the JSON one and not by the binary one, yet both pass the exception on.
    /// </summary>
    [Theory]
    [InlineData(SaveType.Json, true)]
    [InlineData(SaveType.Binary, false)]
    public void A_failed_write_reaches_the_caller(SaveType kind, bool logged)
    {
        var saver = Savers.Make<SaveRecord>(kind);

        // A folder where the file should be: the final rename cannot replace it.
        Directory.CreateDirectory(saver.GetPath());

        Assert.ThrowsAny<IOException>(() => saver.Save(SaveRecord.Filled()));

        Assert.True(Directory.Exists(saver.GetPath()));
        Assert.Equal(logged, Errors.Any(e => e.Message.StartsWith("File save failed due to: ", StringComparison.Ordinal)));
        // Rules out further errors under other messages, such as a serialization failure.
        Assert.Equal(logged ? 1 : 0, Errors.Count());
    }

    private void AssertBinarySaveRefused<T>(T record, string named)
        where T : class, IData, new()
    {
        // One test calls this several times, and the single-error check below must not count
        // entries from earlier calls.
        _f.Capture.Clear();
        var saver = new BinarySaver<T>();
        // Not a valid save, just a known text. Finding it again proves that the refused save never
        // touched the file.
        File.WriteAllText(saver.GetPath(), "old save");

        var error = Assert.Throws<NotSupportedException>(() => saver.Save(record));

        Assert.Contains(named, error.Message);
        Assert.Equal("Serialization failed due to: " + error.Message, Assert.Single(Errors).Message);
        Assert.Equal("old save", File.ReadAllText(saver.GetPath()));
    }

    // Spelled out byte by byte rather than taken from the format, so these tests also pin the header.
    private static ByteBuffer HandWrittenHeader<T>()
    {
        var file = new ByteBuffer();
        file.WriteBytes("QSAV"u8);
        file.WriteByte(1);
        file.WriteString(typeof(T).ToString());
        return file;
    }

    /// <summary>
    /// Writes nested LinkedRecord bodies. Depth 1 is a presence byte and a field count of 0, five
    /// bytes in total; depth 2 is a presence byte, a count of 1, the name "next", the length 5 and
    /// then that inner body.
    /// </summary>
    private static void WriteChain(ByteBuffer file, int depth)
    {
        file.WriteByte(1);
        file.WriteInt32(depth > 1 ? 1 : 0);
        if (depth > 1)
        {
            file.WriteString("next");
            // Reserved before the recursion and patched after it, so the length covers the whole
            // nested record.
            var at = file.ReserveLength();
            WriteChain(file, depth - 1);
            file.PatchLength(at);
        }
    }

    public sealed class MapRecord : IData
    {
        /// <summary>
        /// A field the format can store, so the refusal must come from lookup.
        /// </summary>
        public int level;
        public Dictionary<string, int> lookup = new();

        public void Init()
        {
        }
    }

    public sealed class ClockRecord : IData
    {
        public DateTime savedAt = DateTime.UnixEpoch;

        public void Init()
        {
        }
    }

    public sealed class BaseHolderRecord : IData
    {
        public BasePart? held;

        public void Init()
        {
        }
    }

    public class BasePart
    {
        public int size;
    }

    public sealed class DerivedPart : BasePart
    {
        /// <summary>
        /// Exists in the derived type alone, so it is the value that would be lost.
        /// </summary>
        public string secret = "lost if saved as its base";
    }
}
