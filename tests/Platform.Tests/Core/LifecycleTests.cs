/*
 * Checks when a behaviour is created, enabled, given its first frame, stepped and disabled, and
 * how lookups treat inactive objects. Recorder writes each call to a static log under its label,
 * and the tests compare the whole log in order. Creation and enabling happen within the call that
 * makes an object active, while the first frame waits for the next Frame. The log is shared
 * between tests, so the constructor clears it.
 */
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public LifecycleTests() => Recorder.Reset();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Adding_to_an_active_object_creates_and_enables_now_and_first_frame_comes_next_frame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.created", "r.enabled" }, Recorder.Log);
        _f.Frame();
        Assert.Equal(new[] { "r.created", "r.enabled", "r.first", "r.physics", "r.frame" }, Recorder.Log);
    }

    [Fact]
    public void An_object_created_inactive_is_created_at_its_first_activation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        _f.Frame();
        // Neither adding the component nor a whole frame creates a behaviour on an inactive
        // object.
        Assert.Empty(Recorder.Log);

        obj.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled" }, Recorder.Log);
        // Switching off and on again repeats only disabled and enabled; creation happens once.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.disabled", "r.enabled" }, Recorder.Log);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_no_first_frame_until_enabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // The object is still inactive, so the behaviour is disabled before its creation runs and
        // no enabled entry appears.
        r.Enabled = false;
        obj.SetActive(true);
        _f.Frame();
        Assert.Equal(new[] { "r.created" }, Recorder.Log);

        r.Enabled = true;
        _f.Frame();
        Assert.Equal(new[] { "r.created", "r.enabled", "r.first", "r.physics", "r.frame" }, Recorder.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_their_steps_stop()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().label = "c";
        _f.Frame();
        Recorder.Reset();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag, which the parent does not change; ActiveInHierarchy
        // takes the parents into account.
        Assert.True(child.ActiveSelf);
        _f.Frame();
        Assert.Equal(new[] { "c.disabled" }, Recorder.Log);
    }

    [Fact]
    public void Instantiating_a_template_runs_creation_steps_in_hierarchy_order_before_returning()
    {
        var root = SceneObject.CreateTemplate("root");
        // No creation step has run on a template, so the label is set in time and is copied along;
        // the first entries therefore read root and not r.
        root.AddComponent<Recorder>().label = "root";
        var a = SceneObject.CreateTemplate("a");
        a.Transform.SetParent(root.Transform);
        a.AddComponent<Recorder>().label = "a";
        var hidden = SceneObject.CreateTemplate("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<Recorder>().label = "hidden";
        hidden.SetActive(false);
        var b = SceneObject.CreateTemplate("b");
        b.Transform.SetParent(a.Transform);
        b.AddComponent<Recorder>().label = "b";
        Assert.Empty(Recorder.Log); // templates never run

        var copy = _f.Engine.Instantiate(root);
        // The order is depth first, with created and enabled together for each object: b is made
        // last but comes right after its parent a. The inactive hidden object is skipped until it
        // is activated.
        Assert.Equal(new[] { "root.created", "root.enabled", "a.created", "a.enabled", "b.created", "b.enabled" }, Recorder.Log);

        Recorder.Reset();
        copy.Transform.Find("hidden")!.SceneObject.SetActive(true);
        Assert.Equal(new[] { "hidden.created", "hidden.enabled" }, Recorder.Log);
        Assert.False(hidden.ActiveSelf); // the template is untouched
    }

    [Fact]
    public void Behaviours_created_during_a_frame_get_their_first_frame_in_the_next_one()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        _f.Frame();
        Assert.NotNull(spawner.Spawned);
        // The behaviour appears while frame steps are running, yet gets neither a first frame nor
        // a frame step in that frame.
        Assert.Equal(new[] { "s.created", "s.enabled" }, Recorder.Log);
        _f.Frame();
        Assert.Equal(new[] { "s.created", "s.enabled", "s.first", "s.physics", "s.frame" }, Recorder.Log);
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;

        protected internal override void OnFrame()
        {
            // The check makes this spawn once, so the second frame adds no further entries.
            if (Spawned is null)
            {
                var obj = new SceneObject("spawned");
                // Being inactive holds back creation until the label is set; otherwise the first
                // entries would read r.created and r.enabled.
                obj.SetActive(false);
                Spawned = obj.AddComponent<Recorder>();
                Spawned.label = "s";
                obj.SetActive(true);
            }
        }
    }

    [Fact]
    public void Find_first_skips_inactive_objects_and_follows_hierarchy_order()
    {
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Recorder>();
        inactive.SetActive(false);
        var first = new SceneObject("first");
        var nested = new SceneObject("nested");
        nested.Transform.SetParent(first.Transform);
        var nestedRecorder = nested.AddComponent<Recorder>();
        new SceneObject("later").AddComponent<Recorder>();

        // The inactive object is passed over and the search goes down into first, which has no
        // Recorder itself, before it reaches later.
        Assert.Same(nestedRecorder, _f.Engine.FindFirst<Recorder>());
        // Switching off the parent hides the nested recorder too, although its own object was not
        // changed.
        first.SetActive(false);
        Assert.Equal("later", _f.Engine.FindFirst<Recorder>()!.SceneObject.Name);
    }

    [Fact]
    public void Component_lookups_search_children_and_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var top = root.AddComponent<Recorder>();
        var low = leaf.AddComponent<Recorder>();
        var hiddenChild = new SceneObject("hidden");
        hiddenChild.Transform.SetParent(root.Transform);
        var hidden = hiddenChild.AddComponent<Recorder>();
        hiddenChild.SetActive(false);

        // The middle object has no Recorder, so the search goes up to the root.
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Same(low, leaf.GetComponentInParent<Recorder>()); // its own component is nearest
        Assert.Same(low, mid.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { top, low }, root.GetComponentsInChildren<Recorder>());
        // Results follow the hierarchy: mid was attached before hidden, so the leaf below it comes
        // first.
        Assert.Equal(new[] { top, low, hidden }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(hidden, hiddenChild.GetComponentInChildren<Recorder>(includeInactive: true));
        // The default search leaves out inactive objects even when the search starts at one.
        Assert.Null(hiddenChild.GetComponentInChildren<Recorder>());
    }
}
