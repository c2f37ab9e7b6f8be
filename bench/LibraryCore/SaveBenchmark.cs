/*
 * Times a full round trip, save then load, of one shared ProfileRecord along four routes. Setup
 * creates the engine, the record and both savers, then saves once through each saver so the file
 * sizes can be printed. Each benchmark overwrites its own file and reads it straight back, so a
 * load finds what the same call has just written. Cleanup disposes the engine, which deletes the
 * temporary folder.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Platform.Storage;
using Quillon;

namespace Bench.LibraryCore;

/// <summary>
/// A save and a load of a typical 1 KB record. Baseline: System.Text.Json with the same durable write
/// (<c>AtomicFile.WriteAllText</c>) and <c>File.ReadAllText</c>. Beside it: the JSON saver, the binary saver, and
/// System.Text.Json with a plain, non-durable <c>File.WriteAllText</c>.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    /// <summary>
    /// ProfileRecord has only public fields, which System.Text.Json skips by default; without
    /// IncludeFields both System.Text.Json methods would write an empty object and time almost
    /// nothing.
    /// </summary>
    private static readonly JsonSerializerOptions _plainOptions = new() { IncludeFields = true };

    private BenchEngine _engine = null!;
    private ProfileRecord _record = null!;
    private JsonSaver<ProfileRecord> _json = null!;
    private BinarySaver<ProfileRecord> _binary = null!;
    private string _baselinePath = null!;
    private string _plainPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Comes first because both System.Text.Json paths are built from its Folder.
        _engine = new BenchEngine("save");
        _record = ProfileRecord.Typical();
        _json = new JsonSaver<ProfileRecord>();
        _binary = new BinarySaver<ProfileRecord>();
        _baselinePath = Path.Combine(_engine.Folder, "baseline.json");
        _plainPath = Path.Combine(_engine.Folder, "plain.json");
        _json.Save(_record);
        _binary.Save(_record);
        // Needs the two saves above, since FileInfo.Length throws when the file does not exist.
        Console.WriteLine($"// record: {new FileInfo(_json.GetPath()).Length} bytes as JSON, {new FileInfo(_binary.GetPath()).Length} bytes binary");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public ProfileRecord? JsonDurableWrite()
    {
        AtomicFile.WriteAllText(_baselinePath, JsonSerializer.Serialize(_record, _plainOptions));
        return JsonSerializer.Deserialize<ProfileRecord>(File.ReadAllText(_baselinePath), _plainOptions);
    }

    [Benchmark]
    public ProfileRecord JsonSaver()
    {
        _json.Save(_record);
        return _json.Load();
    }

    [Benchmark]
    public ProfileRecord BinarySaver()
    {
        _binary.Save(_record);
        return _binary.Load();
    }

    [Benchmark]
    public ProfileRecord? JsonPlainWrite()
    {
        File.WriteAllText(_plainPath, JsonSerializer.Serialize(_record, _plainOptions));
        return JsonSerializer.Deserialize<ProfileRecord>(File.ReadAllText(_plainPath), _plainOptions);
    }
}
