/*
 * Pins down when objects, components and scenes come to an end, and in what order their callbacks
 * run. Recorder components write their callbacks to a static log, which the constructor clears
 * before each test and which tests clear again to isolate a single frame. Destroy and LoadScene
 * only file a request that a later frame carries out, while DestroyImmediate acts within the call.
 */
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class DestroyAndSceneTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public DestroyAndSceneTests() => Recorder.Reset();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<Recorder>().label = "p";
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        childRecorder.label = "c";
        // Runs the start-up callbacks now, so that they do not appear in the log of the frame
        // under test.
        _f.Frame();

        Component.Destroy(parent);
        Assert.True(parent.Exists());
        Assert.True(childRecorder.Exists());
        Recorder.Reset();
        _f.Frame();

        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(childRecorder.Exists());
        // Both objects still get their full last frame. After that all are disabled before any is
        // destroyed, with the parent ahead of the child in each pass.
        Assert.Equal(new[] { "p.physics", "c.physics", "p.frame", "c.frame", "p.disabled", "c.disabled", "p.destroyed", "c.destroyed" }, Recorder.Log);
        Assert.DoesNotContain(parent, _f.Engine.ActiveScene.Roots);

        Recorder.Reset();
        _f.Frame();
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        var obj = new SceneObject("x");
        Component.Destroy(obj, 0.5f);
        // At 1/60 s a frame, 0.5 s is 30 frames, so the object must outlast the 29th and be gone
        // after the next.
        _f.Frames(29);
        Assert.True(obj.Exists());
        _f.Frames(1);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object_and_its_other_components()
    {
        var obj = new SceneObject("x");
        var first = obj.AddComponent<Recorder>();
        first.label = "first";
        var second = obj.AddComponent<Recorder>();
        second.label = "second";
        Component.Destroy(first);
        // Until the frame ends a lookup still finds the component awaiting destruction; afterwards
        // the same lookup moves on to the second one.
        Assert.Same(first, obj.GetComponent<Recorder>());
        _f.Frame();
        Assert.False(first.Exists());
        Assert.True(obj.Exists());
        Assert.Same(second, obj.GetComponent<Recorder>());
        Assert.Contains("first.destroyed", Recorder.Log);
        Recorder.Reset();
        _f.Frame();
        Assert.Equal(new[] { "second.physics", "second.frame" }, Recorder.Log);
    }

    [Fact]
    public void A_destroyed_reference_counts_as_absent()
    {
        SceneObject? none = null;
        Recorder? noComponent = null;
        // Exists can be called on a null reference, so callers can test for missing and destroyed
        // objects in one way.
        Assert.False(none.Exists());
        Assert.False(noComponent.Exists());
        var obj = new SceneObject("x");
        var r = obj.AddComponent<Recorder>();
        _f.Engine.DestroyImmediate(obj);
        Assert.False(obj.Exists());
        Assert.False(r.Exists());
        // The search must skip the destroyed component straight away, with no frame run in
        // between.
        Assert.Null(_f.Engine.FindFirst<Recorder>());
    }

    [Fact]
    public void Loading_a_scene_again_rebuilds_it_and_leaves_nothing_of_the_old_one()
    {
        var root = SceneObject.CreateTemplate("root");
        root.AddComponent<Recorder>().label = "root";
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(root.Transform);
        // The scene's builder hands out the same root on each load, so the engine has to
        // instantiate copies. Using the root itself would make the second load return an object
        // the first unload had destroyed.
        var index = _f.Engine.Scenes.Add("main", () => new[] { root });

        _f.Engine.LoadScene(index);
        Assert.Empty(Recorder.Log); // loads at the next frame boundary
        _f.Frame();
        var firstRoot = Assert.Single(_f.Engine.ActiveScene.Roots);
        // An object created during play belongs to the active scene, so it has to go with it on
        // the reload.
        var extra = new SceneObject("made at run time");
        var held = _f.Engine.FindFirst<Recorder>();

        _f.Engine.LoadScene(index);
        Recorder.Reset();
        _f.Frame();

        Assert.False(firstRoot.Exists());
        Assert.False(extra.Exists());
        Assert.False(held.Exists());
        var newRoot = Assert.Single(_f.Engine.ActiveScene.Roots);
        Assert.NotSame(firstRoot, newRoot);
        Assert.Equal("child", newRoot.Transform.GetChild(0).Name);
        // The old scene is fully torn down before the new one is created, and the new root gets
        // its first physics step and frame within the same engine frame.
        Assert.Equal(new[] { "root.disabled", "root.destroyed", "root.created", "root.enabled", "root.first", "root.physics", "root.frame" }, Recorder.Log);
        Assert.Equal(0, _f.Engine.Routines.RunningCount);
    }

    [Fact]
    public void Loading_an_unknown_build_index_fails_at_the_request()
    {
        // The bad index is reported by the request itself, where the caller can be found, and not
        // at the later frame that would do the loading.
        Assert.Throws<ArgumentOutOfRangeException>(() => _f.Engine.LoadScene(3));
    }
}
