/*
 * Checks how the per-record-type controller picks its saver, when it reports that choice, and how
 * errors from its worker reach the caller. A controller outlives the test that touched it, so
 * tests about a fresh controller have a record type of their own, and the others go through Use,
 * which brings a shared controller to a known state. The tests tell which saver ran by looking for
 * data.json or data.bin in the fixture's folder, and what was reported by reading the captured
 * log.
 */
using System.Text.Json;
using Platform.Diagnostics;

namespace Quillon.Tests.Persistence;

/// <summary>
/// Both the controllers and the file names are shared, so these tests must stay in the collection
/// that does not run in parallel.
/// </summary>
[Collection(DataControllerCollection.Name)]
public sealed class DataControllerTests : IDisposable
{
    private const string NotInitialized = "DataController is not initialized, initializing with Json save type";
    private const string AlreadyInitialized = "DataController is already initialized.";
    private const string NoSaver = "DataController has no saver: unknown save type";

    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string JsonFile => Path.Combine(_f.Folder, "data.json");

    private string BinaryFile => Path.Combine(_f.Folder, "data.bin");

    /// <summary>
    /// Entries of other levels are left out, so tests that must rule out errors as well read the
    /// capture directly.
    /// </summary>
    private List<string> Infos => _f.Capture.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    [Fact]
    public void Used_without_initialising_it_initialises_itself_with_the_json_saver_once()
    {
        var controller = DataController<FirstUseRecord>.Instance;
        Assert.Same(controller, DataController<FirstUseRecord>.Instance);

        controller.Save(new FirstUseRecord());
        controller.Save(new FirstUseRecord());

        // Two saves but one message: the first save initialised the controller and the second
        // found it ready.
        Assert.Equal([NotInitialized], Infos);
        Assert.True(File.Exists(JsonFile));
        Assert.False(File.Exists(BinaryFile));
    }

    [Fact]
    public void A_second_initialise_is_reported_and_changes_nothing()
    {
        var controller = DataController<RepeatRecord>.Instance;
        controller.Initialize(SaveType.Binary);
        controller.Initialize(SaveType.Json);

        controller.Save(new RepeatRecord());

        // The first call wins. The later request for Json is reported, and the save still goes to
        // the binary file.
        Assert.Equal([AlreadyInitialized], Infos);
        Assert.True(File.Exists(BinaryFile));
        Assert.False(File.Exists(JsonFile));
    }

    [Fact]
    public void A_forced_saver_on_a_fresh_controller_is_replaced_by_json_at_the_first_use()
    {
        var controller = DataController<ForcedRecord>.Instance;
        // Forcing sets a saver but does not mark the controller as initialised, so the first save
        // still runs the default initialisation and puts Json in place of Binary.
        controller.ForceInitialize(SaveType.Binary);

        controller.Save(new ForcedRecord());

        Assert.Equal([NotInitialized], Infos);
        Assert.True(File.Exists(JsonFile));
        Assert.False(File.Exists(BinaryFile));
    }

    [Fact]
    public void Forcing_json_after_binary_sends_later_saves_to_the_json_file_and_leaves_the_binary_one()
    {
        var controller = DataController<SwitchRecord>.Instance;
        controller.Initialize(SaveType.Binary);
        controller.Save(new SwitchRecord { value = 1 });
        // Kept so that the later comparison covers the file's content and not just its existence.
        var binaryBefore = File.ReadAllBytes(BinaryFile);

        controller.ForceInitialize(SaveType.Json);
        controller.Save(new SwitchRecord { value = 2 });

        Assert.Equal(binaryBefore, File.ReadAllBytes(BinaryFile));
        Assert.Equal(2, controller.Load().value);
        Assert.Equal("{\"value\":2}", File.ReadAllText(JsonFile));
        // Initialize came first here, so the controller counts as initialised and the forced
        // switch sticks without a message.
        Assert.Empty(Infos);
    }

    [Fact]
    public void With_an_unknown_save_type_every_operation_raises_without_a_log_entry_until_a_known_one_is_forced()
    {
        var controller = DataController<UnknownKindRecord>.Instance;
        // A cast value that matches no saver. Initialize accepts it quietly, and the failure shows
        // at the first operation.
        controller.Initialize((SaveType)7);

        // The concurrent forms are included because they must raise the same exception type, not
        // one wrapped by the worker.
        Action[] operations =
        [
            () => controller.Save(new UnknownKindRecord()),
            () => controller.Load(),
            controller.Delete,
            () => controller.SaveConcurrent(new UnknownKindRecord()),
            () => controller.LoadConcurrent(),
        ];
        foreach (var operation in operations)
        {
            Assert.Equal(NoSaver, Assert.Throws<InvalidOperationException>(operation).Message);
        }

        // Checks entries of every level, since a missing saver is reported by the exception alone.
        Assert.Empty(_f.Capture.Entries);
        Assert.Empty(Directory.GetFiles(_f.Folder));

        controller.ForceInitialize(SaveType.Json);
        controller.Save(new UnknownKindRecord());
        Assert.True(File.Exists(JsonFile));
    }

    [Fact]
    public void Two_record_types_with_the_same_kind_of_saver_share_one_file_and_the_last_save_wins()
    {
        Use<SaveRecord>(SaveType.Json);
        Use<OtherRecord>(SaveType.Json);

        DataController<SaveRecord>.Instance.Save(new SaveRecord { level = 3 });
        DataController<OtherRecord>.Instance.Save(new OtherRecord { level = 8 });

        // Both controllers write data.json, so the second save replaced the first one's level 3
        // with 8.
        Assert.Equal("{\"level\":8}", File.ReadAllText(JsonFile));
        // The JSON file carries no type name, so a SaveRecord loads from what OtherRecord wrote.
        // The binary format stores the type name and refuses this.
        Assert.Equal(8, DataController<SaveRecord>.Instance.Load().level);
    }

    [Theory]
    [InlineData(SaveType.Json)]
    [InlineData(SaveType.Binary)]
    public void The_concurrent_forms_save_and_load_on_a_worker_that_runs_no_engine(SaveType kind)
    {
        var controller = Use<SaveRecord>(kind);
        // Without a file the next load is a first run, whose level of 1 comes from
        // SaveRecord.Init.
        controller.Delete();

        Assert.Equal(1, controller.LoadConcurrent().level);
        controller.SaveConcurrent(SaveRecord.Filled());

        SaveRecord.AssertSame(SaveRecord.Filled(), controller.LoadConcurrent());
        SaveRecord.AssertSame(SaveRecord.Filled(), controller.Load());
    }

    [Fact]
    public void A_failed_concurrent_save_reaches_the_caller_after_the_worker_logged_it_and_the_old_file_stays()
    {
        var controller = Use<LinkedRecord>(SaveType.Binary);
        controller.Save(LinkedRecord.Chain(2));
        var before = File.ReadAllBytes(BinaryFile);
        var cycle = LinkedRecord.Chain(1);
        // The single link points at itself, which is the shortest possible cycle.
        cycle.next = cycle;

        // A null record leaves no log entry, which is why the single entry expected below belongs
        // to the cycle.
        Assert.Throws<ArgumentNullException>(() => controller.SaveConcurrent(null!));
        var error = Assert.Throws<NotSupportedException>(() => controller.SaveConcurrent(cycle));

        // Finding both the calling method and the writer's frames in the trace shows that the
        // worker's exception was rethrown with its stack kept.
        Assert.Contains(nameof(DataController<LinkedRecord>.SaveConcurrent), error.StackTrace);
        Assert.Contains("Write", error.StackTrace);
        Assert.Equal("Serialization failed due to: " + error.Message, Assert.Single(_f.Capture.Entries).Message);
        Assert.Equal(before, File.ReadAllBytes(BinaryFile));
    }

    [Fact]
    public void A_failed_concurrent_load_reaches_the_caller_instead_of_a_blank_record_and_the_file_stays()
    {
        var controller = Use<SaveRecord>(SaveType.Json);
        File.WriteAllText(JsonFile, "{\"level\":");

        // The JSON stops after the key, so the parser fails on the worker and the exception must
        // cross to this thread.
        var error = Assert.ThrowsAny<JsonException>(controller.LoadConcurrent);

        Assert.Equal("Deserialization failed due to: " + error.Message, Assert.Single(_f.Capture.Entries).Message);
        Assert.Equal("{\"level\":", File.ReadAllText(JsonFile));
    }

    // For record types that several tests share: initialised whatever came before, with a saver over this test's folder.
    private DataController<T> Use<T>(SaveType kind)
        where T : class, IData, new()
    {
        var controller = DataController<T>.Instance;
        // Does nothing but log if an earlier test already initialised this controller. It is still
        // needed on a fresh one, where a forced saver alone would be replaced by Json at the first
        // use.
        controller.Initialize(kind);
        // Makes a new saver even when Initialize was ignored, so the kind is the one asked for.
        controller.ForceInitialize(kind);
        // Drops the message that a repeated Initialize leaves, so tests can count entries from
        // zero.
        _f.Capture.Clear();
        return controller;
    }

    /// <summary>
    /// Belongs to one test, as do the four record types below. Reusing one elsewhere would hand the
    /// second test a controller that is already initialised.
    /// </summary>
    public sealed class FirstUseRecord : IData
    {
        public int value;

        public void Init()
        {
        }
    }

    public sealed class RepeatRecord : IData
    {
        public int value;

        public void Init()
        {
        }
    }

    public sealed class ForcedRecord : IData
    {
        public int value;

        public void Init()
        {
        }
    }

    public sealed class SwitchRecord : IData
    {
        public int value;

        public void Init()
        {
        }
    }

    public sealed class UnknownKindRecord : IData
    {
        public int value;

        public void Init()
        {
        }
    }
}
