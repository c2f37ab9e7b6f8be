/*
 * Checks how a MonoSingleton class finds or creates its instance. Reading Instance returns an
 * active component from the current engine's scene, or creates a new root object named "T" when
 * there is none. The tests arrange the scene, read Instance and then count or inspect the root
 * objects, since an unwanted creation shows up as an extra root.
 */
using Platform.Scene;

namespace Quillon.Tests.Foundation;

public sealed class MonoSingletonTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Without_an_instance_one_object_named_T_is_created_once()
    {
        var first = FirstSingleton.Instance;
        // The second read must return the same component and add no further root.
        var second = FirstSingleton.Instance;

        var root = Assert.Single(_f.Engine.ActiveScene.Roots);
        Assert.Equal("T", root.Name);
        Assert.Same(first, root.GetComponent<FirstSingleton>());
        Assert.Same(first, second);
    }

    [Fact]
    public void The_creation_step_has_run_when_the_instance_is_returned()
    {
        // No frame runs in between, so the creation step has to finish inside the Instance read
        // itself.
        Assert.True(FirstSingleton.Instance.Created);
    }

    [Fact]
    public void The_first_active_instance_in_hierarchy_order_is_found_and_inactive_ones_are_not()
    {
        var hidden = new SceneObject("hidden");
        // Hidden comes first in the hierarchy, so skipping it proves that inactive objects are
        // passed over.
        hidden.SetActive(false);
        hidden.AddComponent<FirstSingleton>();
        var holder = new SceneObject("holder");
        var child = new SceneObject("child");
        child.Transform.SetParent(holder.Transform);
        var expected = child.AddComponent<FirstSingleton>();
        new SceneObject("later").AddComponent<FirstSingleton>();

        Assert.Same(expected, FirstSingleton.Instance);
        // Hidden, holder and later are the roots; the child sits under holder. A fourth would mean
        // that a "T" had been created.
        Assert.Equal(3, _f.Engine.ActiveScene.Roots.Count);
    }

    [Fact]
    public void An_inactive_instance_alone_is_not_found_and_a_new_T_is_made()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var inactive = hidden.AddComponent<FirstSingleton>();

        var instance = FirstSingleton.Instance;

        Assert.NotSame(inactive, instance);
        Assert.Equal("T", instance.SceneObject.Name);
        // The hidden object plus the newly made one.
        Assert.Equal(2, _f.Engine.ActiveScene.Roots.Count);
    }

    [Fact]
    public void After_the_cached_instance_is_destroyed_the_next_access_finds_another()
    {
        var first = new SceneObject("first").AddComponent<FirstSingleton>();
        var second = new SceneObject("second").AddComponent<FirstSingleton>();
        Assert.Same(first, FirstSingleton.Instance);

        // Destroying the object takes its component along, and the frame lets that happen before
        // Instance is read again.
        _f.Engine.Destroy(first.SceneObject);
        _f.Frame();

        Assert.Same(second, FirstSingleton.Instance);
        Assert.DoesNotContain(_f.Engine.ActiveScene.Roots, r => r.Name == "T");
    }

    [Fact]
    public void Each_class_keeps_its_own_instance()
    {
        var first = FirstSingleton.Instance;
        var second = SecondSingleton.Instance;

        Assert.NotSame(first.SceneObject, second.SceneObject);
        Assert.All(_f.Engine.ActiveScene.Roots, r => Assert.Equal("T", r.Name));
        Assert.Equal(2, _f.Engine.ActiveScene.Roots.Count);
        Assert.Null(first.GetComponent<SecondSingleton>());
        // Read again after both exist, to show that the second class did not displace the first.
        Assert.Same(first, FirstSingleton.Instance);
        Assert.Same(second, SecondSingleton.Instance);
    }

    [Fact]
    public void An_instance_cached_by_another_engine_counts_as_absent()
    {
        var mine = FirstSingleton.Instance;
        // Building this fixture makes its engine current, so the instance belonging to the first
        // engine no longer counts.
        using var other = new EngineFixture();

        var theirs = FirstSingleton.Instance;
        Assert.NotSame(mine, theirs);
        Assert.Same(other.Engine, theirs.Engine);

        _f.Engine.MakeCurrent();
        Assert.Same(mine, FirstSingleton.Instance);
        // Switching back finds the earlier instance without creating another root.
        Assert.Single(_f.Engine.ActiveScene.Roots);
    }
}
