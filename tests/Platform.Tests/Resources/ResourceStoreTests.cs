/*
 * Exercises a store that loads text and JSON by name from a root folder. Names carry no extension,
 * use either slash, and must stay inside the root. Text that has been found is cached until
 * ClearCache, while a miss is looked up again. The last test ties the store to an engine, where
 * the static Resources calls read from the store of the current engine. Each test works in its own
 * temporary folder, which Dispose removes.
 */
using Platform.Resources;
using Platform.Tests.Storage;
using EngineResources = Platform.Resources.Resources;

namespace Platform.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly string _root;
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        // The root is a subfolder of the temporary folder, so a name that climbs one level would
        // reach a file that really exists.
        _root = Path.Combine(_temp.Path, "resources");
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        _store = new ResourceStore(_root);

        // Something worth stealing just outside the root.
        File.WriteAllText(_temp.File("secret.txt"), "outside");
    }

    public void Dispose() => _temp.Dispose();

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    /// <summary>
    /// Uses public fields instead of properties, so loading it shows that the JSON reader fills
    /// fields, including a list.
    /// </summary>
    public sealed class LevelInfo
    {
        public string name = string.Empty;
        public int stars;
        public List<float> speeds = new();
    }

    /// <summary>
    /// Has no parameterless constructor, so its values must be passed in through the constructor
    /// parameters.
    /// </summary>
    public sealed record Tuning(float Throw, bool Assist);

    [Theory]
    [InlineData("../secret")]
    [InlineData("levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/secret")]
    [InlineData("levels//one")]
    [InlineData("./levels/one")]
    [InlineData("")]
    [InlineData("  ")]
    public void Names_that_could_leave_the_root_are_rejected(string name)
    {
        // With this file in place, levels//one and ./levels/one would resolve on disk, so the
        // exception must come from the form of the name and not from a missing file.
        Write("levels/one.txt", "1");

        Assert.Throws<ArgumentException>(() => _store.LoadText(name));
        Assert.Throws<ArgumentException>(() => _store.Exists(name));
        Assert.Throws<ArgumentException>(() => _store.LoadJson<LevelInfo>(name));
    }

    [Theory]
    [InlineData("txt json csv", "from txt")]
    [InlineData("json csv", "from json")]
    [InlineData("csv", "from csv")]
    public void Text_is_looked_for_as_txt_then_json_then_csv(string present, string expected)
    {
        foreach (var extension in present.Split(' '))
        {
            // Writes every listed extension side by side. With "json csv" both files exist and the
            // JSON one must win.
            Write("levels/list." + extension, "from " + extension);
        }

        Assert.Equal(expected, _store.LoadText("levels/list"));
        // The backslash form names the same resource as the forward slash form.
        Assert.Equal(expected, _store.LoadText("levels\\list"));
        Assert.True(_store.Exists("levels/list"));
    }

    [Fact]
    public void A_missing_name_gives_null_and_is_found_once_it_appears()
    {
        Assert.Null(_store.LoadText("levels/two"));
        Assert.False(_store.Exists("levels/two"));
        Assert.Null(_store.LoadJson<LevelInfo>("levels/two"));

        // Written after three failed lookups, so a remembered miss would make the next load return
        // null.
        Write("levels/two.txt", "now here");

        Assert.Equal("now here", _store.LoadText("levels/two"));
    }

    [Fact]
    public void Loaded_text_is_kept_until_the_cache_is_cleared()
    {
        Write("motd.txt", "first");
        Assert.Equal("first", _store.LoadText("motd"));

        Write("motd.txt", "second");
        // The file on disk already says "second", so the old text can only come from the cache.
        Assert.Equal("first", _store.LoadText("motd"));

        _store.ClearCache();
        Assert.Equal("second", _store.LoadText("motd"));
    }

    [Fact]
    public void Json_loads_into_fields_lists_and_records()
    {
        // The trailing comma and the comment are not strict JSON and must be tolerated. The whole
        // number 2 also has to load as a float.
        Write("levels/one.json", """{ "name": "One", "stars": 3, "speeds": [1.5, 2], /* note */ }""");
        Write("tuning.json", """{ "Throw": 7.5, "Assist": true }""");

        var level = _store.LoadJson<LevelInfo>("levels/one");
        var tuning = _store.LoadJson<Tuning>("tuning");

        Assert.NotNull(level);
        Assert.Equal("One", level.name);
        Assert.Equal(3, level.stars);
        Assert.Equal(new[] { 1.5f, 2f }, level.speeds);
        Assert.Equal(new Tuning(7.5f, true), tuning);
    }

    [Fact]
    public void Broken_json_is_reported_with_the_resource_name()
    {
        // The JSON is well formed but "many" does not fit the int field, so a conversion failure
        // must surface as InvalidDataException too.
        Write("broken.json", """{ "stars": "many" }""");

        var ex = Assert.Throws<InvalidDataException>(() => _store.LoadJson<LevelInfo>("broken"));

        Assert.Contains("broken", ex.Message);
    }

    [Fact]
    public void Each_engine_has_its_own_store_and_a_set_root_replaces_it()
    {
        Write("motd.txt", "hello");
        using var a = new Platform.Tests.Core.EngineFixture();
        using var b = new Platform.Tests.Core.EngineFixture();

        var original = a.Engine.Resources;
        // Asking twice must give the same store, otherwise its cache would be lost between calls.
        Assert.Same(original, a.Engine.Resources);
        Assert.Equal(EngineResources.DefaultRoot, original.RootFolder);

        var store = new ResourceStore(_root);
        a.Engine.Resources = store;

        Assert.Same(store, a.Engine.Resources);
        Assert.NotSame(store, b.Engine.Resources);
        // The static LoadText goes to the current engine. Two engines exist here, so the one
        // holding the replaced store is made current first.
        a.Engine.MakeCurrent();
        Assert.Equal("hello", EngineResources.LoadText("motd"));
    }
}
