using Platform.Data;

namespace Platform.Tests.Data;

/// <summary>Hostile files that nest or multiply templates are refused with a fault, not a crash or a runaway build.</summary>
public sealed class LoadLimitTests : IClassFixture<DataFolder>
{
    private readonly DataFolder _folder;

    public LoadLimitTests(DataFolder folder) => _folder = folder;

    private AssetLibrary Library(string folder) => new(Path.Combine(_folder.Root, folder), DataFolder.ProbeRegistry());

    /// <summary>
    /// Writes a chain of <paramref name="files"/> files where i.json reaches (i + 1).json, by a nested copy or by a
    /// field reference; the last file is a plain object. Loading 0.json loads every file of the chain.
    /// </summary>
    private string WriteChain(int files, bool byField)
    {
        var folder = $"chain-{files}-{(byField ? "field" : "copy")}";
        for (var i = 0; i < files - 1; i++)
        {
            _folder.Write($"{folder}/{i}.json", byField
                ? $"{{'objects': [{{'components': [{{'type': 'LinkProbe', 'fields': {{'spawns': [{{'template': '{i + 1}.json'}}]}}}}]}}]}}"
                : $"{{'objects': [{{'template': '{i + 1}.json'}}]}}");
        }

        _folder.Write($"{folder}/{files - 1}.json", "{'objects': [{'name': 'Last'}]}");
        return folder;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_as_deep_as_the_limit_loads(bool byField)
    {
        var library = Library(WriteChain(AssetLibrary.MaxTemplateDepth, byField));

        var root = library.LoadTemplate("0.json");

        var next = library.LoadTemplate("1.json");
        if (byField)
        {
            Assert.Same(next, root.GetComponent<LinkProbe>()!.spawns[0]);
        }
        else
        {
            Assert.Equal("Last", root.Name);
            Assert.NotSame(next, root);
        }
    }

    // Chains as long as these overflowed the stack and ended the process.
    [Theory]
    [InlineData(7_000, false, "$.objects[0].template")]
    [InlineData(3_000, true, "$.objects[0].components[0].fields.spawns[0].template")]
    [InlineData(AssetLibrary.MaxTemplateDepth + 1, false, "$.objects[0].template")]
    public void A_chain_deeper_than_the_limit_is_a_fault_where_it_goes_past(int files, bool byField, string jsonPath)
    {
        var library = Library(WriteChain(files, byField));
        var last = AssetLibrary.MaxTemplateDepth - 1;

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate("0.json"));

        Assert.Equal($"{last}.json", ex.FilePath);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Equal($"templates nest more than {AssetLibrary.MaxTemplateDepth} files deep (0.json -> ... -> {last}.json -> {last + 1}.json)", ex.Fault);

        // Nothing of the refused chain was kept, and the files past the limit are fine on their own.
        Assert.Equal(ex.Message, Assert.Throws<SceneDataException>(() => library.LoadTemplate("0.json")).Message);
        Assert.Equal("Last", library.LoadTemplate($"{files - 1}.json").Name);
    }

    [Fact]
    public void Files_that_nest_deeply_inside_a_short_chain_are_a_fault_on_a_small_stack()
    {
        // Each file holds its next template at the bottom of 30 nested children: within both limits, but deep
        // enough together to run a small thread's stack out before the chain ends.
        const string folder = "small-stack";
        const int files = AssetLibrary.MaxTemplateDepth;
        for (var i = 0; i < files; i++)
        {
            var inner = i == files - 1 ? "{'name': 'Last'}" : $"{{'template': '{i + 1}.json'}}";
            for (var level = 0; level < 30; level++)
            {
                inner = $"{{'children': [{inner}]}}";
            }

            _folder.Write($"{folder}/{i}.json", $"{{'objects': [{inner}]}}");
        }

        var library = Library(folder);
        Exception? thrown = null;
        var thread = new Thread(() => thrown = Record.Exception(() => library.LoadTemplate("0.json")), 256 * 1024);
        thread.Start();
        thread.Join();

        var ex = Assert.IsType<SceneDataException>(thrown);
        Assert.StartsWith("templates nest too deeply for the stack", ex.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_that_multiply_are_refused_before_they_build_past_the_limit()
    {
        // e0 is one object; each next file is a root holding ten copies of the one before, so e8 would be
        // 111,111,111 objects. Counting from the first file of the load: e0 to e4 build 12,345 objects, e5's
        // root one more, and each copy of e4 adds 11,111: the 8th copy (children[7]) would pass 100,000.
        const string folder = "multiply";
        _folder.Write($"{folder}/e0.json", "{'objects': [{'name': 'Leaf'}]}");
        for (var i = 1; i <= 8; i++)
        {
            var copies = string.Join(", ", Enumerable.Repeat($"{{'template': 'e{i - 1}.json'}}", 10));
            _folder.Write($"{folder}/e{i}.json", $"{{'objects': [{{'name': 'E{i}', 'children': [{copies}]}}]}}");
        }

        _folder.Write($"{folder}/small.json", "{'objects': [{'children': [{'template': 'e3.json'}, {'template': 'e3.json'}]}]}");
        var library = Library(folder);

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate("e8.json"));

        Assert.Equal(100_000, AssetLibrary.MaxObjectsPerLoad);
        Assert.Equal(("e5.json", "$.objects[0].children[7].template"), (ex.FilePath, ex.JsonPath));
        Assert.Equal("one load may build at most 100000 objects (template copies included); this one needs more", ex.Fault);

        // Each load counts afresh: the refused file is refused again, and a small load after it builds.
        Assert.Throws<SceneDataException>(() => library.LoadTemplate("e8.json"));
        Assert.Equal(2 * 1_111 + 1, CountObjects(library.LoadTemplate("small.json").Transform));
    }

    private static int CountObjects(Platform.Scene.Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += CountObjects(transform.GetChild(i));
        }

        return count;
    }
}
