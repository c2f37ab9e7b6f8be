/*
 * Loads the same settings text through a ResourceStore twice, once with the general reader and
 * once with GUIDebugJson, and compares the outcomes. StoreWith writes the text to a folder of the
 * test's own and opens a store on it. Describe flattens loaded settings into a string for
 * comparison, while texts that do not fit are compared by the exceptions they cause.
 */
using Platform.Gui;
using Platform.Resources;

namespace Quillon.Tests.Debug;

/// <summary>
/// The inspector's settings read by their generated reader must come out as the resource store's general
/// reader makes them, for every text the store may hold: the shipped file, comments, trailing commas, missing
/// and unknown members, and texts that do not fit.
/// </summary>
public sealed class GUIDebugJsonTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps cases from sharing a folder; the constructor creates it
    /// and Dispose deletes it with its contents.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gui-debug-json-" + Guid.NewGuid().ToString("N"));

    public GUIDebugJsonTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The cases after the shipped file each vary one thing, such as an unknown member, a null
    /// style or a member name in another case. No expected values are listed: whatever the general
    /// reader makes of a text is the measure.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        File.ReadAllText(ShippedSettings()),
        """{ "guiItemHeight": 40, "guiItemWidth": 170, "guiStyle": { "fontSize": 20, "padding": { "left": 6, "right": 7, "top": 4, "bottom": 5 } } }""",
        """
        {
          // rows a little lower
          "guiItemHeight": 33.5, /* and narrower */ "guiItemWidth": 99,
          "guiStyle": { "margin": { "left": 1, "top": 2, }, "overflow": { "bottom": -3 }, },
        }
        """,
        """{ "guiItemWidth": 12 }""",
        """{ "unknown": [1, 2, 3], "guiStyle": { "fontSize": 9, "border": { "right": 4 }, "other": true } }""",
        """{ "guiStyle": null }""",
        """{ "GuiItemHeight": 5 }""",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Generated_reader_reads_as_the_general_one(string text)
    {
        var store = StoreWith(text);

        var general = store.LoadJson<GUIDebugSettings>("settings");
        // Without this the second load could be answered from the cache and the generated reader
        // would go untested.
        store.ClearCache();
        var generated = store.LoadJson("settings", GUIDebugJson.Default.GUIDebugSettings);

        // Checked for each text, so even "{}" must give a settings object and not null.
        Assert.NotNull(general);
        Assert.NotNull(generated);
        Assert.Equal(Describe(general), Describe(generated));
    }

    [Theory]
    [InlineData("""{ "guiItemHeight": "tall" }""")]
    [InlineData("""{ "guiStyle": { "fontSize": 1.5 } }""")]
    [InlineData("""{ "guiStyle": { "border": 3 } }""")]
    [InlineData("[]")]
    [InlineData("{ \"guiItemHeight\": 40")]
    public void Text_that_does_not_fit_fails_alike(string text)
    {
        var store = StoreWith(text);

        var general = Assert.Throws<InvalidDataException>(() => store.LoadJson<GUIDebugSettings>("settings"));
        // The store is the same and its cache is not cleared, so a failed load must fail again and
        // not be remembered as a result.
        var generated = Assert.Throws<InvalidDataException>(() => store.LoadJson("settings", GUIDebugJson.Default.GUIDebugSettings));

        Assert.StartsWith("Resource 'settings' is not JSON that fits GUIDebugSettings", generated.Message);
        // The causes must be of the same type; if one reader gives no inner exception, the other
        // may not give one either.
        Assert.Equal(general.InnerException?.GetType(), generated.InnerException?.GetType());
    }

    [Fact]
    public void A_missing_resource_is_null_for_both()
    {
        var store = new ResourceStore(_root);

        // An absent file is an ordinary answer, unlike a malformed one, which throws.
        Assert.Null(store.LoadJson<GUIDebugSettings>("absent"));
        Assert.Null(store.LoadJson("absent", GUIDebugJson.Default.GUIDebugSettings));
    }

    // The file the game ships, found upwards from the test's folder in the source tree.
    private static string ShippedSettings()
    {
        // Climbs from the folder of the test binaries towards the root, where Parent is null and
        // the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "game", "assets", "resources", "GUIDebugSettings.json");
            if (File.Exists(path))
            {
                return path;
            }
        }

        // Fails loudly, since skipping the shipped file would quietly drop the case that matters
        // to the game.
        throw new FileNotFoundException("The game's GUIDebugSettings.json was not found above " + AppContext.BaseDirectory);
    }

    private ResourceStore StoreWith(string text)
    {
        // The file name without its extension is the resource name that the tests load,
        // "settings".
        File.WriteAllText(Path.Combine(_root, "settings.json"), text);
        return new ResourceStore(_root);
    }

    private static string Describe(GUIDebugSettings s)
    {
        static string Offset(RectOffset o) => $"{o.left},{o.right},{o.top},{o.bottom}";
        var style = s.guiStyle;
        // A null style gets its own wording, so it cannot pass for a style with default values.
        // Numbers follow the current culture, which does no harm as both sides are formatted
        // alike.
        return style is null
            ? $"{s.guiItemHeight} {s.guiItemWidth} no style"
            : $"{s.guiItemHeight} {s.guiItemWidth} {style.fontSize} [{Offset(style.border)}] [{Offset(style.padding)}] [{Offset(style.margin)}] [{Offset(style.overflow)}]";
    }
}
