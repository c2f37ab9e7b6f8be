/*
 * Checks that InstanceId tells scene objects apart and stays fixed. Ids are compared across
 * templates, their children, live objects and copies, before and after changes to one object, and
 * among templates made in parallel.
 */
using System.Collections.Concurrent;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class InstanceIdTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Templates_their_parts_and_every_instance_of_them_have_ids_of_their_own()
    {
        var template = SceneObject.CreateTemplate("group");
        SceneObject.CreateTemplate("hand").Transform.SetParent(template.Transform);
        var live = new SceneObject("live");

        var first = _f.Engine.Instantiate(template);
        // Copying a copy must give new ids as well, not hand on those of the first instance.
        var second = _f.Engine.Instantiate(first);

        SceneObject[] all = [template, template.Transform.Children[0].SceneObject, live, first, first.Transform.Children[0].SceneObject, second, second.Transform.Children[0].SceneObject];
        Assert.Equal(all.Length, all.Select(o => o.InstanceId).Distinct().Count());
    }

    [Fact]
    public void An_id_stays_the_same_for_the_objects_whole_life()
    {
        var obj = new SceneObject("moved");
        var parent = new SceneObject("parent");
        var id = obj.InstanceId;

        obj.Name = "renamed";
        obj.SetActive(false);
        obj.Transform.SetParent(parent.Transform);
        obj.SetActive(true);
        Assert.Equal(id, obj.InstanceId);

        // Destroying the parent takes the child with it once the frame has run; the child's id can
        // still be read afterwards.
        _f.Engine.Destroy(parent);
        _f.Frame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(id, obj.InstanceId);
    }

    [Fact]
    public void Objects_made_on_many_threads_at_once_never_share_an_id()
    {
        var ids = new ConcurrentBag<int>();
        // Creating templates on up to eight threads makes them compete for ids; the bag collects
        // the results without a lock of its own.
        Parallel.For(0, 20_000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => ids.Add(SceneObject.CreateTemplate("t").InstanceId));

        Assert.Equal(20_000, ids.Distinct().Count());
    }
}
