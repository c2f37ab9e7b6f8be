/*
 * Checks how an asset library turns JSON files into templates, scene roots and shared assets, and
 * how the engine copies them. The fixture's folder of files is shared by the whole class, while
 * each test gets its own library, and so an empty cache, and its own engine. Most tests load by
 * relative path, reach components through Child, and use Same and NotSame to tell a cached object
 * from a copy. The tests on instances and registered scenes then hand the loaded objects to the
 * engine and check that references point inside the new copies.
 */
using System.Numerics;
using Platform.Data;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tests.Core;

namespace Platform.Tests.Data;

public sealed class AssetLibraryTests : IClassFixture<SceneFixture>, IDisposable
{
    private readonly SceneFixture _files;
    private readonly AssetLibrary _library;
    private readonly EngineFixture _engine = new();

    public AssetLibraryTests(SceneFixture files)
    {
        _files = files;
        _library = new AssetLibrary(files.Folder.Root, DataFolder.ProbeRegistry());
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Finds children by position, so the indexes used in the tests depend on the order of children
    /// in the fixture files.
    /// </summary>
    private static SceneObject Child(SceneObject parent, int index) => parent.Transform.GetChild(index).SceneObject;

    [Fact]
    public void Components_refer_to_each_other_both_ways_and_forward()
    {
        var pair = _library.LoadTemplate("templates/pair.json");
        var left = Child(pair, 0).GetComponent<LinkProbe>()!;
        var right = Child(pair, 1).GetComponent<LinkProbe>()!;
        var root = pair.GetComponent<LinkProbe>()!;

        Assert.True(pair.IsTemplate);
        Assert.Equal("Pair", pair.Name);
        Assert.Equal("left", Child(pair, 0).Name);
        Assert.Equal(new Vector3(1, 2, 3), pair.Transform.LocalPosition);
        // Left refers to a sibling that comes after it and right to one before it, so a reference
        // must resolve whichever of the two is built first.
        Assert.Same(right, left.partner);
        Assert.Same(left, right.partner);
        Assert.Same(right.Transform, left.anchor);
        Assert.Same(left.SceneObject, right.target);
        Assert.Same(right, root.partner);
        Assert.Same(pair, root.target);
    }

    [Fact]
    public void A_scene_nests_template_copies_with_their_overrides_and_refers_into_them()
    {
        var roots = _library.LoadSceneRoots("scenes/level.json");
        // Loaded through the same library, so these are the templates the scene's copies can be
        // compared with.
        var crate = _library.LoadTemplate("templates/crate.json");
        var pair = _library.LoadTemplate("templates/pair.json");

        Assert.Equal(["world", "manager"], roots.Select(r => r.Name));
        var world = roots[0];
        var c1 = Child(world, 0);
        var c2 = Child(world, 1);
        var p = Child(world, 2);
        Assert.NotSame(crate, c1);
        Assert.NotSame(c1, c2);
        Assert.Equal("Crate A", c1.Name);
        Assert.Equal("Crate", c2.Name);
        Assert.Equal(new Vector3(1, 0, 0), c1.Transform.LocalPosition);
        // c2 keeps the template's position of (0, 5, 0), whereas c1 has its own; the two copies
        // take their overrides separately.
        Assert.Equal(new Vector3(0, 5, 0), c2.Transform.LocalPosition);
        // The comparison is exact, so the transform must hold the normalised form of the rotation.
        Assert.Equal(Quaternion.Normalize(EulerMath.FromEuler(0, 90, 0)), c2.Transform.LocalRotation);
        Assert.True(c1.ActiveSelf);
        Assert.False(c2.ActiveSelf);
        Assert.Equal(5, c2.GetComponent<ValueProbe>()!.count);

        // The template keeps its own pose and flags.
        Assert.Equal(new Vector3(0, 5, 0), crate.Transform.LocalPosition);
        Assert.True(crate.ActiveSelf);

        // The nested pair's inner references point inside the copy, not at the template.
        var pLeft = Child(p, 0).GetComponent<LinkProbe>()!;
        Assert.Same(Child(p, 1).GetComponent<LinkProbe>(), pLeft.partner);
        Assert.NotSame(Child(pair, 1).GetComponent<LinkProbe>(), pLeft.partner);

        var manager = roots[1].GetComponent<LinkProbe>()!;
        // The scene's manager sits outside "world" but refers to components inside the nested
        // copies, so those copies have to exist before its references can be resolved.
        Assert.Equal([c1.GetComponent<ValueProbe>()!, c2.GetComponent<ValueProbe>()!], manager.crates);
        // The same component as the second crate, reached this time through a member typed as an
        // interface.
        Assert.Same(c2.GetComponent<ValueProbe>(), manager.marker);
        Assert.Same(p.GetComponent<LinkProbe>(), manager.partner);
        Assert.Same(Child(world, 3), manager.target);
    }

    [Fact]
    public void Template_lists_and_record_lists_hold_the_cached_templates_and_fresh_records()
    {
        var roots = _library.LoadSceneRoots("scenes/level.json");
        var manager = roots[1].GetComponent<LinkProbe>()!;
        var c1 = Child(roots[0], 0);

        Assert.Equal(3, manager.spawns.Length);
        // Here the entry is the cached template itself and not a copy of it, unlike the crates
        // list, which points at objects in the scene.
        Assert.Same(_library.LoadTemplate("templates/crate.json"), manager.spawns[0]);
        Assert.Same(_library.LoadTemplate("templates/pair.json"), manager.spawns[1]);
        // An empty entry keeps its slot as null, so the array still has three elements.
        Assert.Null(manager.spawns[2]);
        // A list of components holds the component on the template's root, not the scene object.
        Assert.Same(_library.LoadTemplate("templates/pair.json").GetComponent<LinkProbe>(), Assert.Single(manager.linkTemplates));

        Assert.Equal(2, manager.waves.Count);
        Assert.Equal(3, manager.waves[0].count);
        Assert.Equal(0.5f, manager.waves[0].delay);
        // A record can refer into the scene just as a component can; the second record has no
        // crate and leaves the member null.
        Assert.Same(c1.GetComponent<ValueProbe>(), manager.waves[0].crate);
        Assert.Equal(1, manager.waves[1].count);
        Assert.Equal(new Vector3(0, 1, 0), manager.waves[1].offset);
        Assert.Null(manager.waves[1].crate);
    }

    [Fact]
    public void Loads_are_cached_per_path()
    {
        var roots = _library.LoadSceneRoots("scenes/level.json");

        Assert.Same(roots, _library.LoadSceneRoots("scenes/level.json"));
        // This path resolves to scenes/level.json, so the cache has to go by the resolved path and
        // not by the text passed in.
        Assert.Same(roots, _library.LoadSceneRoots("scenes/./../scenes/level.json"));
        Assert.Same(_library.LoadTemplate("templates/crate.json"), _library.LoadTemplate("templates/crate.json"));
        // A second library on the same folder builds its own objects, so the cache belongs to the
        // library and is not shared between instances.
        Assert.NotSame(roots, new AssetLibrary(_files.Folder.Root, DataFolder.ProbeRegistry()).LoadSceneRoots("scenes/level.json"));
    }

    [Fact]
    public void Stored_listeners_of_an_instance_call_the_instance_copies()
    {
        var template = _library.LoadTemplate("templates/pair.json");
        var copy = _engine.Engine.Instantiate(template);

        var events = copy.GetComponent<LinkProbe>()!;
        events.clicked.Invoke();
        // The right probe receives the 10 passed here. The left one ends at 3, which is not the
        // passed value, so its listener must carry an argument of its own.
        events.scored.Invoke(10);

        var copyLeft = Child(copy, 0).GetComponent<LinkProbe>()!;
        var copyRight = Child(copy, 1).GetComponent<LinkProbe>()!;
        Assert.Equal(1, copyRight.hits);
        Assert.Equal(3, copyLeft.total);
        Assert.Equal(10, copyRight.total);
        Assert.Same(copy, events.target);

        var templateLeft = Child(template, 0).GetComponent<LinkProbe>()!;
        var templateRight = Child(template, 1).GetComponent<LinkProbe>()!;
        // The template's probes stay at zero: had the copied listeners kept their old targets, the
        // calls would have been counted here.
        Assert.Equal(0, templateRight.hits);
        Assert.Equal(0, templateLeft.total + templateRight.total);
        // The totals alone would not show a problem that was only logged, so the log must be empty
        // too.
        Assert.Empty(_engine.Capture.Entries);
    }

    [Fact]
    public void Plain_values_are_read_by_the_member_type()
    {
        var probe = _library.LoadTemplate("templates/values.json").GetComponent<ValueProbe>()!;

        Assert.True(probe.flag);
        Assert.Equal(2, probe.count);
        // Larger than an int can hold, so the number must be read at the width of the member.
        Assert.Equal(10_000_000_000L, probe.big);
        Assert.Equal(255, probe.small);
        Assert.Equal(1.25f, probe.speed);
        // Compared as a double: a value that had passed through float would be about 0.1000000015
        // and fail.
        Assert.Equal(0.1, probe.ratio);
        Assert.Equal("hello", probe.label);
        Assert.Equal(42, probe.untouched);
        Assert.Null(probe.optional);
        Assert.Equal(Mood.Angry, probe.mood);
        Assert.Equal(new Vector2(1, 2), probe.size);
        Assert.Equal(new Vector3(1, 2, 3), probe.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), probe.extra);
        Assert.Equal(new Quaternion(0, 0, 0.70710677f, 0.70710677f), probe.turn);
        // Compared with the plain result of FromEuler, not a normalised one as for a transform's
        // rotation.
        Assert.Equal(EulerMath.FromEuler(30, 45, 60), probe.tilt);
        // Alpha is a byte value divided by 255, here 128 / 255 or about 0.502, and must match
        // exactly.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.tint);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), probe.shade);
        Assert.Equal(0f, probe.range.min);
        Assert.Equal(9f, probe.range.max);
        Assert.Equal([0.5f, 1.5f], probe.weights);
    }

    [Fact]
    public void Assets_refer_to_each_other_and_are_shared_by_instances()
    {
        var template = _library.LoadTemplate("templates/painted.json");
        var warm = template.GetComponent<LinkProbe>()!.palette!;

        Assert.Equal(new Color(1, 136 / 255f, 0), warm.main);
        Assert.Equal(new Color(0, 0, 1), warm.fallback!.main);
        // The second palette ends the chain, so a missing fallback stays null.
        Assert.Null(warm.fallback.fallback);

        var first = _engine.Engine.Instantiate(template).GetComponent<LinkProbe>()!;
        var second = _engine.Engine.Instantiate(template).GetComponent<LinkProbe>()!;
        // Instantiating copies the objects but not the asset, so a change to the palette would
        // show in the template and in both instances.
        Assert.Same(warm, first.palette);
        Assert.Same(warm, second.palette);
    }

    [Fact]
    public void A_registered_scene_loads_its_roots_into_the_engine_on_first_use()
    {
        var index = _library.AddScene(_engine.Engine.Scenes, "Level", "scenes/level.json");
        // The index returned by AddScene is what selects the scene to load.
        _engine.Engine.LoadSceneNow(index);

        var scene = _engine.Engine.ActiveScene;
        Assert.Equal("Level", scene.Name);
        Assert.Equal(["world", "manager"], scene.Roots.Select(r => r.Name));
        Assert.All(scene.Roots, r => Assert.False(r.IsTemplate));

        // The scene got copies: the manager refers to the scene's crates, not the loaded roots' ones.
        var manager = scene.Roots[1].GetComponent<LinkProbe>()!;
        var sceneCrate = Child(scene.Roots[0], 0).GetComponent<ValueProbe>()!;
        Assert.Same(sceneCrate, manager.crates[0]);
        // The library still holds its own roots after the load, and the scene's crate must not be
        // one of them.
        Assert.NotSame(Child(_library.LoadSceneRoots("scenes/level.json")[0], 0).GetComponent<ValueProbe>(), sceneCrate);
        Assert.True(manager.IsActiveAndEnabled);
    }

    [Fact]
    public void A_registered_scene_with_a_bad_path_is_refused_at_once()
    {
        // The exception has to come from AddScene itself, before any attempt to load the scene.
        var ex = Assert.Throws<SceneDataException>(() => _library.AddScene(_engine.Engine.Scenes, "Bad", "../level.json"));

        Assert.Equal("path leaves the assets folder: ../level.json", ex.Fault);
        // The check on the path comes before the scene is added, so a refused call leaves the list
        // empty.
        Assert.Equal(0, _engine.Engine.Scenes.Count);
    }
}
