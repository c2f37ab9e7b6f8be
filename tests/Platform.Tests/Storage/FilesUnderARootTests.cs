/*
 * Checks that AssetLibrary, ResourceStore and AppFiles refuse names which a symbolic link takes
 * out of their root. The constructor builds a fresh tree for each test: an outside folder whose
 * files say "Secret" and, beside it, a root whose real files say "Inner", plus links of several
 * shapes. The refusal tests share the LeadOut names and differ in the exception expected from each
 * class. The remaining tests cover links that stay inside, a FIFO, and a root that is itself a
 * link.
 */
using Platform.Data;
using Platform.Resources;
using Platform.Storage;
using Platform.Tests.Data;

namespace Platform.Tests.Storage;

/// <summary>
/// The assets folder, the resources folder and the data folder each hand out only what lies inside them: a symbolic
/// link inside the root that leads out is refused as "../" is, and one that stays inside is followed. What the
/// loaders read must be a regular file, never a FIFO they would wait on.
/// </summary>
public sealed class FilesUnderARootTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _root;

    public FilesUnderARootTests()
    {
        // outside/ holds what must not be reached; root/ holds real files and the links under test.
        var outside = _temp.File("outside");
        _root = _temp.File("root");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Path.Combine(_root, "real"));
        foreach (var folder in new[] { outside, Path.Combine(_root, "real") })
        {
            // The text shows which file was reached: "Inner" lies inside the root, "Secret"
            // outside it.
            var name = folder == outside ? "Secret" : "Inner";
            File.WriteAllText(Path.Combine(folder, "file.json"), $"{{\"objects\": [{{\"name\": \"{name}\"}}]}}");
            File.WriteAllText(Path.Combine(folder, "file.txt"), name);
        }

        Link("out-file.json", "../outside/file.json");
        Link("out-file.txt", "../outside/file.txt");
        Link("absolute.json", Path.Combine(outside, "file.json"));
        Link("absolute.txt", Path.Combine(outside, "file.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "out-folder"), "../outside");
        // A relative target is resolved from the folder that holds the link, so "up", lying in
        // root/real, leads to the temp folder above root. real/up/outside/file therefore ends
        // outside, while real/up/root/real/file climbs out and comes back in.
        Directory.CreateSymbolicLink(Path.Combine(_root, "real", "up"), "../..");
        Directory.CreateSymbolicLink(Path.Combine(_root, "in-folder"), "real");
        // A link to itself has no final target to compare with the root, so it must be refused
        // like one that leads out.
        Link("loop.json", "loop.json");
        Link("loop.txt", "loop.txt");
        Link("in-file.json", "real/file.json");
        Link("in-file.txt", "real/file.txt");
    }

    /// <summary>
    /// The recursive delete removes links without following them, which matters because real/up
    /// leads back to the very folder being deleted.
    /// </summary>
    public void Dispose() => _temp.Dispose();

    private void Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(_root, name), target);

    /// <summary>Each row: a name without its extension that leads out of the root through a link.</summary>
    public static TheoryData<string> LeadOut => ["out-file", "absolute", "out-folder/file", "real/up/outside/file", "in-folder/up/outside/file", "loop"];

    [Theory]
    [MemberData(nameof(LeadOut))]
    public void An_asset_path_through_a_link_out_is_refused_as_leaving_the_folder(string name)
    {
        var library = new AssetLibrary(_root, DataFolder.ProbeRegistry());

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate(name + ".json"));

        Assert.Equal($"path leaves the assets folder: {name}.json", ex.Fault);
    }

    [Theory]
    [MemberData(nameof(LeadOut))]
    public void A_resource_name_through_a_link_out_is_refused_as_leaving_the_folder(string name)
    {
        var store = new ResourceStore(_root);

        var ex = Assert.Throws<ArgumentException>("name", () => store.LoadText(name));

        Assert.Contains("leads outside the resources folder", ex.Message);
        // Exists must throw too; a plain false would make a refused name look like a missing
        // resource.
        Assert.Throws<ArgumentException>("name", () => store.Exists(name));
    }

    [Theory]
    [MemberData(nameof(LeadOut))]
    public void A_data_file_through_a_link_out_is_refused_as_leaving_the_folder(string name)
    {
        var files = new AppFiles(_root);

        // PathFor hands back a path for the caller to open, so the refusal has to come here,
        // before there is a path to use.
        var ex = Assert.Throws<ArgumentException>("fileName", () => files.PathFor(name + ".json"));

        Assert.Contains("leads outside the data folder", ex.Message);
    }

    [Theory]
    [InlineData("in-file")]
    [InlineData("in-folder/file")]
    [InlineData("real/up/root/real/file")]
    public void A_link_that_stays_inside_is_followed(string name)
    {
        // The last row leaves the root on its way and returns, so what counts is where a path
        // ends, not the steps it takes.
        Assert.Equal("Inner", new AssetLibrary(_root, DataFolder.ProbeRegistry()).LoadTemplate(name + ".json").Name);
        Assert.Equal("Inner", new ResourceStore(_root).LoadText(name));
        Assert.Equal("Inner", File.ReadAllText(new AppFiles(_root).PathFor(name + ".txt")));
    }

    [Fact]
    public async Task A_fifo_among_the_assets_or_resources_is_refused_without_being_opened()
    {
        TempFolder.MakeFifo(Path.Combine(_root, "pipe.json"));
        TempFolder.MakeFifo(Path.Combine(_root, "pipe.txt"));
        var library = new AssetLibrary(_root, DataFolder.ProbeRegistry());
        var store = new ResourceStore(_root);

        // Opening a FIFO for reading waits for a writer; a loader that tried would never come back.
        var loading = Task.Run(() => (Record.Exception(() => library.LoadTemplate("pipe.json")), Record.Exception(() => store.LoadText("pipe"))));
        var first = await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(30)));
        if (first != loading)
        {
            foreach (var pipe in new[] { "pipe.json", "pipe.txt" })
            {
                // Opening the write end lets a reader's waiting open return, and closing it at
                // once gives that reader end of file, so the background thread is not left
                // hanging.
                using var unblock = new FileStream(Path.Combine(_root, pipe), FileMode.Open, FileAccess.Write);
            }
        }

        Assert.True(first == loading, "a load waited on the FIFO");
        // Record.Exception turned both throws into values, so this await yields the pair instead
        // of throwing.
        var (asset, resource) = await loading;
        Assert.Equal("cannot read file: not a regular file", Assert.IsType<SceneDataException>(asset).Fault);
        Assert.Contains("is not a regular file", Assert.IsType<IOException>(resource).Message);
    }

    [Fact]
    public void A_root_that_is_itself_a_link_works_as_its_target()
    {
        var linkedRoot = _temp.File("linked-root");
        Directory.CreateSymbolicLink(linkedRoot, _root);

        Assert.Equal("Inner", new AssetLibrary(linkedRoot, DataFolder.ProbeRegistry()).LoadTemplate("real/file.json").Name);
        Assert.Equal("Inner", new ResourceStore(linkedRoot).LoadText("in-file"));
        // The path keeps the root as it was given, linked-root, and is not rewritten to the link's
        // target.
        Assert.Equal(Path.Combine(linkedRoot, "real", "file.json"), new AppFiles(linkedRoot).PathFor("real/file.json"));
        Assert.Throws<ArgumentException>(() => new AppFiles(linkedRoot).PathFor("out-folder/file.json"));
    }
}
