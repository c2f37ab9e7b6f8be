/*
 * Feeds broken, odd and repaired JSON to an AssetLibrary and checks both halves of its failure
 * contract: a SceneDataException that names file, JSON place and cause, and a library that still
 * works afterwards. Most single-file faults are table rows built by P and L, which drop field text
 * into a small scene around a ValueProbe or a LinkProbe. The other tests cover raw bytes, escapes,
 * paths given by the caller, and reloads. They share one DataFolder on disk, so they keep apart by
 * using their own subfolders or file names, and each test makes its own library so that no loaded
 * template carries over.
 */
using Platform.Data;
using Platform.Scene;

namespace Platform.Tests.Data;

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them the same DataFolder.
/// A file written by one test is therefore still there for the next, and a new test needs a folder
/// or file name that no other test relies on.
/// </summary>
public sealed class SceneDataFaultTests : IClassFixture<DataFolder>
{
    private readonly DataFolder _folder;

    public SceneDataFaultTests(DataFolder folder) => _folder = folder;

    /// <summary>
    /// FIELDS is a plain marker that P replaces, with the braces around it kept, so callers pass
    /// only the members: 'count': 1.5 and not {'count': 1.5}. It is swapped by Replace rather than
    /// interpolation, which would need each JSON brace doubled.
    /// </summary>
    private const string Probe = "{'objects': [{'components': [{'type': 'ValueProbe', 'fields': {FIELDS}}]}]}";
    /// <summary>
    /// The first object has an id and a LinkProbe, so a field can refer back to its own object
    /// through 'me'. The second has an id but no components, which gives the rows a target that
    /// exists yet lacks what they ask for, as in "'plain' has no LinkProbe".
    /// </summary>
    private const string Link = "{'objects': [{'id': 'me', 'components': [{'type': 'LinkProbe', 'fields': {FIELDS}}]}, {'id': 'plain'}]}";
    /// <summary>
    /// Holds for both P and L, because each puts its probe as the first component of the first
    /// object. Moving the probe in either text would break the expected path of each row built on
    /// it.
    /// </summary>
    private const string ProbeFields = "$.objects[0].components[0].fields";

    /// <summary>
    /// The match is by exact case, so the lower-case 'fields' key in the text is left alone and
    /// only the marker is replaced.
    /// </summary>
    private static string P(string fields) => Probe.Replace("FIELDS", fields);

    /// <summary>
    /// Used where a row needs references, templates, assets or events. L("'partner': {'ref':
    /// 'plain'}") names an object that is found but has no LinkProbe, while 'ghost' in the same
    /// place is not found at all.
    /// </summary>
    private static string L(string fields) => Link.Replace("FIELDS", fields);

    /// <summary>Each row: its files (path, text, ...; the first is loaded as a scene), then where the fault is and what it says.</summary>
    public static TheoryData<string, string[], string, string, string> BrokenFiles => new()
    {
        { "unknown top-level key", ["main.json", "{'object': []}"], "main.json", "$.object", "unknown key 'object'" },
        { "unknown object key", ["main.json", "{'objects': [{'postion': [0, 0, 0]}]}"], "main.json", "$.objects[0].postion", "unknown key 'postion'" },
        { "duplicate key", ["main.json", "{'objects': [{'name': 'a', 'name': 'b'}]}"], "main.json", "$.objects[0].name", "duplicate key 'name'" },
        { "unknown component type", ["main.json", "{'objects': [{}, {'components': [{'type': 'Nope'}]}]}"], "main.json", "$.objects[1].components[0].type", "unknown component type 'Nope'" },
        { "transform as a component", ["main.json", "{'objects': [{'components': [{'type': 'Transform'}]}]}"], "main.json", "$.objects[0].components[0].type", "unknown component type 'Transform'" },
        { "unknown field", ["main.json", P("'bogus': 1")], "main.json", ProbeFields + ".bogus", "unknown field 'bogus' on ValueProbe" },
        { "text for a number", ["main.json", P("'count': 'five'")], "main.json", ProbeFields + ".count", "expected a whole number (int), got a string" },
        { "int from 1.5", ["main.json", P("'count': 1.5")], "main.json", ProbeFields + ".count", "expected a whole number (int), got 1.5" },
        { "number out of range", ["main.json", P("'small': 256")], "main.json", ProbeFields + ".small", "256 is out of range for byte" },
        { "float that overflows", ["main.json", P("'speed': 1e39")], "main.json", ProbeFields + ".speed", "1e39 is out of range for float" },
        { "double that overflows", ["main.json", P("'ratio': -1e400")], "main.json", ProbeFields + ".ratio", "-1e400 is out of range for double" },
        { "vector component that overflows", ["main.json", "{'objects': [{'position': [0, 3.5e38, 0]}]}"], "main.json", "$.objects[0].position[1]", "3.5e38 is out of range for float" },
        { "null for a number", ["main.json", P("'speed': null")], "main.json", ProbeFields + ".speed", "expected a number (float), got null" },
        { "short vector", ["main.json", "{'objects': [{'position': [1, 2]}]}"], "main.json", "$.objects[0].position", "expected an array of 3 numbers (Vector3), got an array of 2" },
        { "text inside a vector", ["main.json", P("'size': [1, 'x']")], "main.json", ProbeFields + ".size[1]", "expected a number (float), got a string" },
        { "bad colour", ["main.json", P("'tint': '#FF00'")], "main.json", ProbeFields + ".tint", "'#FF00' is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")" },
        { "enum name of the wrong case", ["main.json", P("'mood': 'angry'")], "main.json", ProbeFields + ".mood", "'angry' is not a Mood (one of: Calm, Angry)" },
        { "unknown record member", ["main.json", L("'waves': [{'count': 1}, {'cuont': 2}]")], "main.json", ProbeFields + ".waves[1].cuont", "unknown field 'cuont' on Wave" },
        { "dangling reference", ["main.json", L("'partner': {'ref': 'ghost'}")], "main.json", ProbeFields + ".partner", "dangling reference: no object or component with id 'ghost'" },
        { "object without the component", ["main.json", L("'partner': {'ref': 'plain'}")], "main.json", ProbeFields + ".partner", "dangling reference: 'plain' has no LinkProbe" },
        { "dangling reference in a list", ["main.json", L("'crates': [{'ref': 'ghost'}]")], "main.json", ProbeFields + ".crates[0]", "dangling reference: no object or component with id 'ghost'" },
        { "component of the wrong type", ["main.json", "{'objects': [{'components': [{'type': 'ValueProbe', 'id': 'v'}, {'type': 'LinkProbe', 'fields': {'partner': {'ref': 'v'}}}]}]}"], "main.json", "$.objects[0].components[1].fields.partner", "'v' (ValueProbe) is not a LinkProbe" },
        { "plain value for a reference", ["main.json", L("'partner': 'me'")], "main.json", ProbeFields + ".partner", "expected {\"ref\": ...}, {\"template\": ...} or null (LinkProbe), got a string" },
        { "duplicate object id", ["main.json", "{'objects': [{'id': 'a'}, {'children': [{'id': 'a'}]}]}"], "main.json", "$.objects[1].children[0].id", "duplicate id 'a'" },
        { "component id taken by an object", ["main.json", "{'objects': [{'id': 'a', 'components': [{'type': 'ValueProbe', 'id': 'a'}]}]}"], "main.json", "$.objects[0].components[0].id", "duplicate id 'a'" },
        {
            "cycle of nested templates",
            ["main.json", "{'objects': [{'template': 'a.json'}]}", "a.json", "{'objects': [{'children': [{'template': 'b.json'}]}]}", "b.json", "{'objects': [{'template': 'a.json'}]}"],
            "b.json", "$.objects[0].template", "template cycle: a.json -> b.json -> a.json"
        },
        { "template that contains itself", ["main.json", "{'objects': [{'template': 'main.json'}]}"], "main.json", "$.objects[0].template", "template cycle: main.json -> main.json" },
        { "field template that comes back", ["main.json", L("'spawns': [{'template': 'main.json'}]")], "main.json", ProbeFields + ".spawns[0].template", "template cycle: main.json -> main.json" },
        { "path escaping the root", ["main.json", "{'objects': [{'template': 'sub/../../outside.json'}]}"], "main.json", "$.objects[0].template", "path leaves the assets folder: sub/../../outside.json" },
        { "absolute path", ["main.json", L("'target': {'template': '/etc/passwd'}")], "main.json", ProbeFields + ".target.template", "path must be relative to the assets folder: /etc/passwd" },
        { "missing file", ["main.json", "{'objects': [{'template': 'missing.json'}]}"], "main.json", "$.objects[0].template", "file not found: missing.json" },
        { "two roots used as a template", ["main.json", "{'objects': [{'template': 'two.json'}]}", "two.json", "{'objects': [{}, {}]}"], "main.json", "$.objects[0].template", "'two.json' holds 2 objects; a template holds exactly one" },
        { "fault inside a nested template", ["main.json", "{'objects': [{'template': 'bad.json'}]}", "bad.json", P("'count': true")], "bad.json", ProbeFields + ".count", "expected a whole number (int), got true" },
        {
            "reference inside a nested instance",
            ["main.json", "{'objects': [{'template': 'inner.json', 'id': 'g'}, {'components': [{'type': 'LinkProbe', 'fields': {'values': {'ref': 'g', 'component': 'ValueProbe'}}}]}]}", "inner.json", "{'objects': [{'children': [{'components': [{'type': 'ValueProbe'}]}]}]}"],
            "main.json", "$.objects[1].components[0].fields.values", "dangling reference: 'g' has no ValueProbe"
        },
        { "lone surrogate in a field's text", ["main.json", P("'label': 'a\\ud800'")], "main.json", ProbeFields + ".label", "the string is not valid text" },
        { "lone surrogate in a name no field reads", ["main.json", "{'objects': [{'name': 'ok', 'children': [{'tag': '\\udc00'}]}]}"], "main.json", "$.objects[0].children[0].tag", "the string is not valid text" },
        { "lone surrogate in a key", ["main.json", P("'\\ud800': 1")], "main.json", ProbeFields, "key 0 of this object is not valid text" },
        { "lone surrogate in a nested template", ["main.json", "{'objects': [{'template': 'bad.json'}]}", "bad.json", "{'objects': [{'name': '\\ud800'}]}"], "bad.json", "$.objects[0].name", "the string is not valid text" },
        { "NUL in a template path", ["main.json", "{'objects': [{'template': 'a\\u0000.json'}]}"], "main.json", "$.objects[0].template", "a path may not hold a NUL character: a\\0.json" },
        { "NUL in a field's template path", ["main.json", L("'spawns': [{'template': '\\u0000'}]")], "main.json", ProbeFields + ".spawns[0].template", "a path may not hold a NUL character" },
        { "invalid JSON", ["main.json", "{'objects': [}"], "main.json", "$", "invalid JSON at line 1, column 14" },
        { "not an object at the top", ["main.json", "[]"], "main.json", "$", "expected an object with \"objects\", got an array of 0" },
        { "unknown event method", ["main.json", L("'clicked': {'listeners': [{'target': {'ref': 'me', 'component': 'LinkProbe'}, 'method': 'Nope'}]}")], "main.json", ProbeFields + ".clicked.listeners[0].method", "no public method 'Nope' with at most one parameter on LinkProbe" },
        { "event method on no component", ["main.json", L("'clicked': {'listeners': [{'target': {'ref': 'plain'}, 'method': 'Hit'}]}")], "main.json", ProbeFields + ".clicked.listeners[0].method", "no public method 'Hit' with at most one parameter on any component of 'plain'" },
        { "argument the method cannot take", ["main.json", L("'clicked': {'listeners': [{'target': {'ref': 'me'}, 'method': 'Add', 'argument': 'three'}]}")], "main.json", ProbeFields + ".clicked.listeners[0].argument", "no overload of LinkProbe.Add takes a string" },
        { "method that needs an argument", ["main.json", L("'clicked': {'listeners': [{'target': {'ref': 'me'}, 'method': 'Add'}]}")], "main.json", ProbeFields + ".clicked.listeners[0].method", "LinkProbe.Add needs an argument" },
        { "unknown asset type", ["main.json", "{'assets': {'a': {'type': 'Paint'}}}"], "main.json", "$.assets.a.type", "unknown asset type 'Paint'" },
        { "dangling asset", ["main.json", L("'palette': {'asset': 'nope'}")], "main.json", ProbeFields + ".palette", "dangling reference: no asset 'nope' in this file" },
        { "asset that refers to a component", ["main.json", "{'assets': {'warm': {'type': 'TestPalette', 'fields': {'owner': {'ref': 'me'}}}}, 'objects': [{'id': 'me'}]}"], "main.json", "$.assets.warm.fields.owner", "an asset cannot refer to objects or components" },
        { "asset for a component member", ["main.json", "{'assets': {'warm': {'type': 'TestPalette'}}, 'objects': [{'components': [{'type': 'LinkProbe', 'fields': {'partner': {'asset': 'warm'}}}]}]}"], "main.json", ProbeFields + ".partner", "LinkProbe is not an asset type; expected {\"ref\": ...}, {\"template\": ...} or null" },
    };

    /// <summary>
    /// Runs one row in a folder of its own. The expected file is the one that holds the faulty
    /// text, which need not be the one loaded: in the nested cycle main.json copies a.json, a.json
    /// copies b.json, and b.json asks for a.json again. The fault then stands in b.json, and its
    /// chain starts at a.json, where the loop begins, leaving main.json out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_throws_one_fault_naming_file_place_and_cause(string name, string[] files, string file, string jsonPath, string fault)
    {
        // The row's name becomes its folder, such as cases/duplicate-key, so names must be unique
        // and usable as directory names. Two rows with one name would share files, and leftovers
        // of the first could change what the second loads.
        var folder = Path.Combine("cases", name.Replace(' ', '-'));
        // The array holds pairs of path and text, hence the step of two; an odd count would run
        // past the end at files[i + 1]. The nested cycle row has six entries and so writes three
        // files.
        for (var i = 0; i < files.Length; i += 2)
        {
            _folder.Write(Path.Combine(folder, files[i]), files[i + 1]);
        }

        // The root is the row's own folder, not the shared one, so expected paths stay as short as
        // main.json. It also makes sub/../../outside.json leave the root: one step down, then two
        // up.
        var library = new AssetLibrary(Path.Combine(_folder.Root, folder), DataFolder.ProbeRegistry());
        // Loads as a scene, which may hold several roots. LoadTemplate would refuse the rows with
        // two objects for their count, and hide the fault that the row is about.
        var ex = Assert.Throws<SceneDataException>(() => library.LoadSceneRoots(files[0]));

        Assert.Equal(file, ex.FilePath);
        // The place is as exact as the text allows. A bad vector element is named by index, as in
        // .size[1], but a vector of the wrong length is named as a whole. A key that is not valid
        // text cannot be printed in a path, so that row expects the path of the object around it
        // and the key's number in the fault.
        Assert.Equal(jsonPath, ex.JsonPath);
        // Only the start is compared, so a row may leave out what follows, such as detail after
        // the line and column of invalid JSON. For "{'objects': [}" the stray brace is the 14th
        // character, hence column 14.
        Assert.StartsWith(fault, ex.Fault, StringComparison.Ordinal);
        // Ties the message to its three parts, for example: main.json: $.object: unknown key
        // 'object'. Changing the format of the message breaks each row here.
        Assert.Equal($"{ex.FilePath}: {ex.JsonPath}: {ex.Fault}", ex.Message);
    }

    // Bytes that are not UTF-8 pass the parser and only fail when the text is decoded.
    [Theory]
    [InlineData(new byte[] { 0xC3, 0x28 }, "$.objects[0].name", "the string is not valid text")]
    [InlineData(new byte[] { 0xFF }, "$.objects[0].name", "the string is not valid text")]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, "$.objects[0].name", "the string is not valid text")]
    public void Text_that_is_not_utf8_is_a_fault_where_it_stands(byte[] bad, string jsonPath, string fault)
    {
        // The bytes in hex name the file, so C3 28 is written to C328.json and the rows do not
        // overwrite each other in the shared utf8 folder.
        var name = Convert.ToHexString(bad);
        // The file is put together as bytes because bad sequences cannot come from encoding a
        // string: the encoder would write a valid replacement instead. The good 'x' before them
        // and the closing quote after them keep the JSON around the name well formed, so the text
        // itself is the only thing left to fail.
        var bytes = new List<byte>(System.Text.Encoding.UTF8.GetBytes("{\"objects\": [{\"name\": \"x"));
        bytes.AddRange(bad);
        bytes.AddRange(System.Text.Encoding.UTF8.GetBytes("\"}]}"));
        var full = Path.Combine(_folder.Root, "utf8", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Goes straight to disk instead of through _folder.Write, which takes text. That is also
        // why the JSON above uses real double quotes and why the directory is created by hand.
        File.WriteAllBytes(full, bytes.ToArray());
        var library = new AssetLibrary(Path.Combine(_folder.Root, "utf8"), DataFolder.ProbeRegistry());

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate(name + ".json"));

        Assert.Equal((name + ".json", jsonPath), (ex.FilePath, ex.JsonPath));
        Assert.StartsWith(fault, ex.Fault, StringComparison.Ordinal);
    }

    // Files whose bytes are all UTF-8 and hold no \u escape skip the walk that finds bad text; the text must read the same.
    [Theory]
    [InlineData("café ★ ⇄", "café ★ ⇄")]
    [InlineData("caf\\u00e9 \\u2605", "café ★")]
    [InlineData("a \\\"quoted\\\" \\\\ back\\tslash", "a \"quoted\" \\ back\tslash")]
    [InlineData("\\\\u0041", "\\u0041")]
    public void Good_text_reads_as_written_with_or_without_escapes(string written, string read)
    {
        // Each row overwrites the same good.json. That works because xUnit runs the cases of one
        // class one after another, and because the library below is new for each case and so has
        // not kept the earlier text.
        var full = Path.Combine(_folder.Root, "text", "good.json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The written text goes in unchanged between the quotes, so it must already be escaped as
        // JSON. In the last row the file holds two backslashes and then u0041: the pair reads as
        // one backslash and the rest stays plain text, so the name is not the letter A.
        File.WriteAllText(full, "{\"objects\": [{\"name\": \"" + written + "\"}]}");
        var library = new AssetLibrary(Path.Combine(_folder.Root, "text"), DataFolder.ProbeRegistry());

        Assert.Equal(read, library.LoadTemplate("good.json").Name);
    }

    /// <summary>
    /// These paths come from the caller and not from a file, so there is no JSON place to point at:
    /// the fault carries the path as it was given and "$". Compare the template rows above, where
    /// the same mistakes are reported in the file that names the path.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "path leaves the assets folder: ../outside.json")]
    [InlineData("/abs/level.json", "path must be relative to the assets folder: /abs/level.json")]
    [InlineData("templates\\level.json", "paths use '/', not '\\': templates\\level.json")]
    [InlineData("templates//level.json", "empty segment in path: templates//level.json")]
    [InlineData("", "empty path")]
    [InlineData("a\0b.json", "a path may not hold a NUL character: a\\0b.json")]
    [InlineData("nothing.json", "file not found: nothing.json")]
    public void A_bad_path_given_to_the_library_is_a_fault_of_that_path(string path, string fault)
    {
        // The root is the shared folder itself, so the last row holds only as long as no test
        // writes a nothing.json there.
        var library = new AssetLibrary(_folder.Root, DataFolder.ProbeRegistry());

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate(path));

        // The path comes back exactly as passed, even when empty or holding a real NUL character.
        // The fault text differs there: it shows the NUL as a backslash and a zero, so that it can
        // be read.
        Assert.Equal(path, ex.FilePath);
        Assert.Equal("$", ex.JsonPath);
        Assert.Equal(fault, ex.Fault);
    }

    /// <summary>
    /// Creation is the step that fails here, so the fault points at the component's type and not at
    /// its fields.
    /// </summary>
    [Fact]
    public void A_component_whose_constructor_throws_is_a_fault_that_gives_the_constructors_reason()
    {
        _folder.Write("refusing.json", "{'objects': [{'components': [{'type': 'RefusingProbe'}]}]}");
        // RefusingProbe is added for this test alone. Without it the load would stop earlier, with
        // an unknown component type, and the constructor would not run.
        var library = new AssetLibrary(_folder.Root, DataFolder.ProbeRegistry().RegisterComponent<RefusingProbe>());

        var ex = Assert.Throws<SceneDataException>(() => library.LoadSceneRoots("refusing.json"));

        Assert.Equal(("refusing.json", "$.objects[0].components[0].type"), (ex.FilePath, ex.JsonPath));
        Assert.Equal("RefusingProbe could not be created: " + RefusingProbe.Reason, ex.Fault);
        // IsType demands the exact type, so the inner exception must be the one the constructor
        // threw and not a reflection wrapper around it.
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    /// <summary>
    /// The same file is valid for one call and refused by the other. The scene load comes first on
    /// purpose: having read the file once as a scene must not let it pass as a template.
    /// </summary>
    [Fact]
    public void A_scene_file_of_several_roots_is_not_a_template()
    {
        _folder.Write("several.json", "{'objects': [{}, {}]}");
        var library = new AssetLibrary(_folder.Root, DataFolder.ProbeRegistry());

        Assert.Equal(2, library.LoadSceneRoots("several.json").Count);
        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate("several.json"));
        // Here the count is wrong in the file that was asked for, so the fault points at its own
        // objects list. When another file copies such a template, the fault stands at that file's
        // template key instead.
        Assert.Equal(("several.json", "$.objects"), (ex.FilePath, ex.JsonPath));
        Assert.Equal("a template file holds exactly one object; this one has 2", ex.Fault);
    }

    /// <summary>
    /// The first root copies good.json and the second fails on a text count, so each failed load
    /// stops after a sound template has been named. The same library is used throughout, since a
    /// new one would prove nothing about what was kept.
    /// </summary>
    [Fact]
    public void A_failed_file_is_not_kept_and_loads_once_fixed()
    {
        _folder.Write("retry/good.json", "{'objects': [{'name': 'Good'}]}");
        _folder.Write("retry/main.json", "{'objects': [{'template': 'good.json'}, {'components': [{'type': 'ValueProbe', 'fields': {'count': 'x'}}]}]}");
        var library = new AssetLibrary(Path.Combine(_folder.Root, "retry"), DataFolder.ProbeRegistry());

        Assert.Throws<SceneDataException>(() => library.LoadSceneRoots("main.json"));
        // The second try must fail as the first did. A half-built result kept from the first would
        // be returned here instead of a fault.
        Assert.Throws<SceneDataException>(() => library.LoadSceneRoots("main.json"));
        var good = library.LoadTemplate("good.json");

        _folder.Write("retry/main.json", "{'objects': [{'template': 'good.json'}, {'components': [{'type': 'ValueProbe', 'fields': {'count': 4}}]}]}");
        var roots = library.LoadSceneRoots("main.json");

        Assert.Equal("Good", roots[0].Name);
        // A nested template gives the scene its own copy, so changing roots[0] leaves the template
        // alone.
        Assert.NotSame(good, roots[0]);
        Assert.Equal(4, roots[1].GetComponent<ValueProbe>()!.count);
        // The template itself is kept: failed and successful loads of main.json around it do not
        // make the library build good.json again.
        Assert.Same(good, library.LoadTemplate("good.json"));
    }

    /// <summary>
    /// A file can be read well and still be unfit as a template because it holds two objects. The
    /// three rows reach that refusal by different routes, and none of them may leave two.json
    /// remembered as it was.
    /// </summary>
    [Theory]
    [InlineData("loaded as a template")]
    [InlineData("copied by another file")]
    [InlineData("named in a field")]
    public void A_file_refused_as_a_template_is_not_kept_and_loads_once_fixed(string how)
    {
        var folder = "refused-" + how.Replace(' ', '-');
        _folder.Write(folder + "/two.json", "{'objects': [{'name': 'A'}, {'name': 'B'}]}");
        _folder.Write(folder + "/copy.json", "{'objects': [{'template': 'two.json'}]}");
        _folder.Write(folder + "/field.json", L("'target': {'template': 'two.json'}"));
        var library = new AssetLibrary(Path.Combine(_folder.Root, folder), DataFolder.ProbeRegistry());
        // The load is a delegate so that the very same route runs twice on one library, before and
        // after the repair. Each route ends at the object made from two.json; copy.json gives no
        // name of its own, so the template's name shows through.
        Func<SceneObject> load = how switch
        {
            "loaded as a template" => () => library.LoadTemplate("two.json"),
            "copied by another file" => () => library.LoadTemplate("copy.json"),
            _ => () => library.LoadSceneRoots("field.json")[0].GetComponent<LinkProbe>()!.target!,
        };

        Assert.Throws<SceneDataException>(load);
        // Only two.json is rewritten. The files that name it stay as they were, so they too must
        // load again after their earlier failure.
        _folder.Write(folder + "/two.json", "{'objects': [{'name': 'Fixed'}]}");

        Assert.Equal("Fixed", load().Name);
    }

    [Fact]
    public void Only_registered_types_are_created()
    {
        _folder.Write("registered/main.json", "{'objects': [{'components': [{'type': 'LinkProbe'}]}]}");
        // Starts from an empty registry instead of the probe one, so that LinkProbe is missing
        // although its class is loaded and public.
        var registry = new TypeRegistry().RegisterComponent<ValueProbe>();
        var library = new AssetLibrary(Path.Combine(_folder.Root, "registered"), registry);

        var ex = Assert.Throws<SceneDataException>(() => library.LoadTemplate("main.json"));
        Assert.Equal("unknown component type 'LinkProbe'", ex.Fault);

        // The library uses the registry object it was given, not a snapshot, so a type registered
        // later counts from the next load. The earlier failure must not have been kept either.
        registry.RegisterComponent<LinkProbe>();
        // Index 1 is the first component listed in the file; index 0 is one that the object has
        // without the file asking for it.
        Assert.IsType<LinkProbe>(library.LoadTemplate("main.json").Components[1]);
    }
}
