/*
 * Checks how pools and their manager hand out, take back, queue and destroy copies of a template
 * object. Every test starts with its own engine fixture and template, goes through the current
 * manager instance, and judges the outcome by object identity, pool counts and the exact log
 * entries captured. Time moves only when a test runs frames, so delays and quiet periods are
 * stepped through deterministically. Log texts are compared as whole ordered lists, so an extra
 * message at the checked level fails a test just as a missing one does.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Scene;

namespace Quillon.Tests.Pooling;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so no pool, clock
/// time or log entry carries over from one case to the next.
/// </summary>
public sealed class PoolingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// template is created.
    /// </summary>
    private readonly EngineFixture _f = new();
    private readonly SceneObject _template;

    public PoolingTests()
    {
        _template = SceneObject.CreateTemplate("bullet");
        // The child and the non-zero local position give the template a state that pool creation
        // could disturb; a later test checks that both survive.
        SceneObject.CreateTemplate("trail").Transform.SetParent(_template.Transform);
        _template.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
    }

    public void Dispose() => _f.Dispose();

    private PoolingManager Manager => PoolingManager.Instance;

    private List<string> Messages(LogLevel level) => _f.Capture.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>
    /// Turns a null result into an exception at the request itself, so that a test does not go on
    /// with a missing object. Tests that expect null call the pool directly.
    /// </summary>
    private PoolableObject Get(ObjectPool pool) => pool.GetObject() ?? throw new InvalidOperationException("The pool handed out nothing.");

    [Fact]
    public void A_default_pool_hands_out_its_ten_in_reverse_then_makes_twenty_then_reuses_by_swapping_first_and_last()
    {
        var pool = Manager.CreatePool(_template, 10, 30, autoShrink: true)!;
        // The manager's first child is not one of the ten premade objects, so it is skipped; the
        // remaining children are in the order they were made.
        var premade = Manager.Transform.Children.Skip(1).Select(t => t.SceneObject).ToList();
        Assert.Equal(10, premade.Count);
        var got = new List<PoolableObject>();
        for (var i = 0; i < 30; i++)
        {
            got.Add(Manager.GetObject(_template, Vector3.Zero, Quaternion.Identity)!);
        }

        var usedAgain = 0;
        // Added after the object's first use, so the listener counts only the reuse.
        got[0].OnUseEvent.AddListener(() => usedAgain++);
        // All 30 are in use and the maximum is reached, so the first in use is taken and swapped
        // with the last. The order 0, 1 .. 28, 29 becomes 29, 1 .. 28, 0, which makes request 31
        // return object 0 and request 32 return object 29.
        got.Add(Manager.GetObject(_template, Vector3.Zero, Quaternion.Identity)!);
        got.Add(Manager.GetObject(_template, Vector3.Zero, Quaternion.Identity)!);

        // Premade objects are taken from the end of the list: the tenth made is the first handed
        // out.
        Assert.Equal(premade.AsEnumerable().Reverse(), got.Take(10).Select(o => o.sceneObject));
        Assert.Equal(30, got.Take(30).Distinct().Count());
        Assert.DoesNotContain(got.Skip(10).Take(20), o => premade.Contains(o.sceneObject));
        Assert.Same(got[0], got[30]);
        Assert.Same(got[29], got[31]);
        Assert.Equal(1, usedAgain);
        Assert.Equal(30, pool.CurrentSize);
        Assert.Equal(30, pool.InUseCount);
    }

    /// <summary>
    /// In the first case the maximum of 1 is below the minimum of 3, and the pool still holds 3.
    /// The second starts empty and grows to 2; the third starts with 2 and grows to 5.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, 3)]
    [InlineData(0, 2, 0, 2)]
    [InlineData(2, 5, 2, 5)]
    public void A_pool_makes_its_minimum_at_once_and_grows_on_demand_up_to_a_maximum_never_below_the_minimum(int min, int max, int premade, int distinct)
    {
        var pool = Manager.CreatePool(_template, min, max, autoShrink: false)!;
        Assert.Equal(premade, pool.AvailableCount);
        Assert.Equal(premade + 1, Manager.Transform.Children.Count);

        // Eight requests exceed the largest maximum of 5, so every case reaches the point where
        // objects in use are handed out again.
        var got = Enumerable.Range(0, 8).Select(_ => Get(pool)).ToList();

        Assert.Equal(distinct, got.Distinct().Count());
        Assert.Equal(distinct, pool.CurrentSize);
        Assert.All(got, o => Assert.Equal(pool.Id, o.PoolId));
    }

    [Fact]
    public void A_pool_with_no_room_hands_out_nothing_and_says_so()
    {
        // With both limits at zero there is nothing available, no room to make an object and none
        // in use to take back, so a request can only fail.
        var pool = Manager.CreatePool(_template, 0, 0, autoShrink: false)!;

        Assert.Null(pool.GetObject());
        // The manager finds the existing pool for this template instead of making a default one,
        // which is why the same error appears twice.
        Assert.Null(Manager.GetObject(_template, Vector3.One, Quaternion.Identity));

        Assert.Equal(["This pool has no room for any object!", "This pool has no room for any object!"], Messages(LogLevel.Error));
    }

    [Fact]
    public void One_template_has_one_pool_named_by_its_instance_id_and_the_callers_template_is_left_alone()
    {
        var first = Manager.CreatePool(_template, 2, 4, autoShrink: false)!;
        // The template already has a pool, so the new sizes are ignored and the first pool comes
        // back, still holding 2 objects.
        var second = Manager.CreatePool(_template, 7, 9, autoShrink: true);

        Assert.Same(first, second);
        Assert.Equal(2, first.CurrentSize);
        Assert.Equal(_template.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture), first.Id);
        Assert.Equal(first.Id, Manager.GetObject(first.Id)?.PoolId);
        Assert.True(_template.ActiveSelf);
        Assert.Single(_template.Transform.Children);
        Assert.Equal(new Vector3(0f, 2f, 0f), _template.Transform.LocalPosition);
    }

    [Fact]
    public void A_missing_template_gives_no_pool_and_a_destroyed_one_an_unusable_pool()
    {
        Assert.Null(Manager.CreatePool(null, 1, 1, autoShrink: false));
        Assert.Null(Manager.GetObject((SceneObject?)null, Vector3.Zero, Quaternion.Identity));

        var gone = new SceneObject("gone");
        _f.Engine.DestroyImmediate(gone);
        // A destroyed object is still a non-null reference with a readable instance id, so a pool
        // is registered under that id. Asking again returns the same unusable pool.
        var pool = Manager.CreatePool(gone, 1, 1, autoShrink: false)!;
        Assert.Same(pool, Manager.CreatePool(gone, 1, 1, autoShrink: false));
        Assert.Null(Manager.GetObject(gone.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The pool's own state is checked before the argument: the error logged is not the one a
        // working pool gives for a null object.
        Assert.False(pool.TryPoolObject(null));
        Assert.Null(Manager.GetObject("no such pool"));

        Assert.Equal(
        [
            "You want to create an object pool for an object that is null!!",
            "You want to create an object pool for an object that is null!!",
            "This pool can not be used, it's not initialized properly!",
            "This pool can not be used, it's not initialized properly!",
        ],
            Messages(LogLevel.Error));
    }

    [Fact]
    public void A_released_object_goes_back_inactive_under_the_pool_keeping_its_pose_and_a_second_release_is_refused()
    {
        var pool = Manager.CreatePool(_template, 2, 2, autoShrink: false)!;
        var parent = new SceneObject("holder").Transform;
        var obj = Manager.GetObject(_template, new Vector3(4f, 5f, 6f), Quaternion.Identity, parent)!;
        var released = 0;
        obj.OnReleasedEvent.AddListener(() => released++);

        Assert.True(Manager.ReleaseObject(obj));
        // The refused release must change nothing: the event stays at one call and a warning is
        // logged.
        Assert.False(Manager.ReleaseObject(obj));

        Assert.Equal(1, released);
        Assert.False(obj.sceneObject.ActiveSelf);
        Assert.Same(Manager.Transform, obj.transform.Parent);
        // The object moves from the holder to the manager, but its world position stays where the
        // user left it.
        Assert.Equal(new Vector3(4f, 5f, 6f), obj.transform.Position);
        Assert.Equal(["This object is already back in its pool!!"], Messages(LogLevel.Warning));
        Assert.Equal(2, pool.AvailableCount);
        // Had the second release listed the object twice, these two requests could return the same
        // object.
        Assert.NotSame(Get(pool), Get(pool));
    }

    [Fact]
    public void Objects_of_another_pool_of_no_pool_or_none_are_refused()
    {
        var pool = Manager.CreatePool(_template, 1, 1, autoShrink: false)!;
        var otherTemplate = SceneObject.CreateTemplate("other");
        // No pool exists for this template yet, so the request creates one, and the object carries
        // that pool's id.
        var foreign = Manager.GetObject(otherTemplate, Vector3.Zero, Quaternion.Identity)!;
        var stray = new PoolableObject(new SceneObject("stray"));
        // The id is set but no pool is registered under it, so the manager has nowhere to return
        // this object.
        stray.Init("12345");

        Assert.False(pool.TryPoolObject(foreign));
        Assert.False(pool.TryPoolObject(null));
        Assert.False(Manager.ReleaseObject(stray));
        Assert.False(Manager.ReleaseObject(new PoolableObject(new SceneObject("never pooled"))));
        Assert.False(Manager.ReleaseObject(null));
        // An id can be set only once; this call logs an error and leaves "12345" in place.
        stray.Init("other");

        Assert.Equal(
        [
            "You want to put an object back in this pool, but it doesn't belong here!!",
            "The object you want to pool is null!!",
            "You are attempting to initialize a poolable object, but it's already initialized!!",
        ],
            Messages(LogLevel.Error));
        Assert.Equal(["KeyNotFound: 12345", "KeyNotFound: "], Messages(LogLevel.Info));
        Assert.Equal("12345", stray.PoolId);
    }

    [Fact]
    public void A_request_by_template_places_the_object_at_the_world_pose_under_the_parent_or_at_the_top_level()
    {
        var parent = new SceneObject("holder").Transform;
        // The parent is moved and turned so that local and world poses differ. A pose wrongly
        // applied as local would put the object elsewhere and fail the checks.
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        var under = Manager.GetObject(_template, new Vector3(1f, 2f, 3f), rotation, parent)!;
        // An explicit null parent means the top level of the scene, while leaving the argument
        // out, as in the next request, keeps the object under the manager.
        var top = Manager.GetObject(_template, new Vector3(-1f, 0f, 0f), rotation, null)!;
        var kept = Manager.GetObject(_template, new Vector3(0f, 9f, 0f), rotation)!;
        var byId = Manager.GetObject(under.PoolId!, new Vector3(5f, 5f, 5f), rotation, parent)!;

        Assert.Same(parent, under.transform.Parent);
        AssertNear(new Vector3(1f, 2f, 3f), under.transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, with a little room
        // for rounding.
        Assert.True(Quaternion.Dot(rotation, under.transform.Rotation) > 0.9999f);
        Assert.Null(top.transform.Parent);
        Assert.Contains(top.sceneObject, _f.Engine.ActiveScene.Roots);
        Assert.Same(Manager.Transform, kept.transform.Parent);
        AssertNear(new Vector3(0f, 9f, 0f), kept.transform.Position);
        Assert.Same(parent, byId.transform.Parent);
        AssertNear(new Vector3(5f, 5f, 5f), byId.transform.Position);
        Assert.All([under, top, kept, byId], o => Assert.True(o.sceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Handed_out_objects_are_released_one_per_frame_once_their_delay_has_passed()
    {
        var pool = Manager.CreatePool(_template, 3, 3, autoShrink: false, autoReleaseDelay: 0.5f)!;
        var objects = new[] { Get(pool), Get(pool), Get(pool) };
        // Each request queued one release by itself, because the pool was created with a release
        // delay.
        Assert.Equal(3, Manager.QueuedReleaseCount);

        var releasedAt = new Dictionary<PoolableObject, float>();
        foreach (var o in objects)
        {
            o.OnReleasedEvent.AddListener(() => releasedAt[o] = _f.Engine.Clock.Time);
        }

        // The five-second limit ends the loop if an entry never leaves the queue, so the test
        // fails instead of hanging.
        while (Manager.QueuedReleaseCount > 0 && _f.Engine.Clock.Time < 5f)
        {
            _f.Frame();
        }

        Assert.Equal(3, pool.AvailableCount);
        Assert.All(releasedAt.Values, t => Assert.True(t > 0.5f));

        // Queued at the same moment: the later keys were moved 0.05 to 0.5 seconds on, so they leave on later frames.
        var times = releasedAt.Values.Order().ToList();
        // A release happens on the first frame after its time, so a gap can look up to one frame
        // shorter than the smallest shift: 0.05 - 0.0167 is about 0.033 seconds. The upper bound
        // below allows two shifts of 0.5 seconds plus one frame.
        Assert.True(times[1] - times[0] >= 0.05f - (1f / 60f), $"{times[0]} then {times[1]}");
        Assert.True(times[2] - times[0] <= 1f + (1f / 60f), $"{times[0]} then {times[2]}");
    }

    [Fact]
    public void A_late_queued_release_takes_a_reused_object_back_and_one_for_an_object_already_back_is_refused()
    {
        var pool = Manager.CreatePool(_template, 1, 1, autoShrink: false, autoReleaseDelay: 1f)!;
        var obj = Get(pool);
        // Twelve frames are 0.2 seconds, well before the first entry is due. Returning the object
        // by hand does not cancel that entry, so the next request brings the queue to two.
        _f.Frames(12);
        Assert.True(pool.TryPoolObject(obj));
        Assert.Same(obj, Get(pool));
        Assert.Equal(2, Manager.QueuedReleaseCount);

        while (obj.sceneObject.ActiveSelf && _f.Engine.Clock.Time < 3f)
        {
            _f.Frame();
        }

        // The first entry fell due about a second after the first request, taking the object from its new user.
        Assert.InRange(_f.Engine.Clock.Time, 1f, 1.1f);
        Assert.Equal(1, pool.AvailableCount);

        // Half a second more passes the second entry's time of about 1.2 seconds. The object is
        // already back by then, so the entry is used up with a warning and the count stays at 1.
        _f.Frames(30);
        Assert.Equal(0, Manager.QueuedReleaseCount);
        Assert.Equal(["This object is already back in its pool!!"], Messages(LogLevel.Warning));
        Assert.Equal(1, pool.AvailableCount);
    }

    /// <summary>
    /// The second value is how many entries the delay adds: an infinite delay queues nothing and
    /// the object stays out, while NaN, zero and negative delays are due on the next frame.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1)]
    [InlineData(0f, 1)]
    [InlineData(-5f, 1)]
    [InlineData(float.NegativeInfinity, 1)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_release_delay_that_is_due_at_once_goes_on_the_next_frame_without_holding_up_later_ones(float delay, int queued)
    {
        var pool = Manager.CreatePool(_template, 2, 2, autoShrink: false)!;
        var later = Get(pool);
        var first = Get(pool);
        // Queued before the entry under test, so it shows whether an odd delay upsets the order of
        // an ordinary one.
        Manager.QueueObjectRelease(later, 0.1f);

        Manager.QueueObjectRelease(first, delay);
        Assert.Equal(queued + 1, Manager.QueuedReleaseCount);
        _f.Frame();
        Assert.Equal(queued == 0, first.sceneObject.ActiveSelf);

        // Twelve more frames bring the clock past the 0.1 second delay of the other object.
        _f.Frames(12);
        Assert.False(later.sceneObject.ActiveSelf);
        Assert.Equal(0, Manager.QueuedReleaseCount);
    }

    [Fact]
    public void A_jittered_release_time_that_is_taken_too_is_moved_on_again()
    {
        var pool = Manager.CreatePool(_template, 3, 3, autoShrink: false)!;
        var objects = new[] { Get(pool), Get(pool), Get(pool) };
        // Drawing once from a known seed reveals the shift the queue will draw after the same seed
        // is set again below.
        GameRandom.Seed(7);
        var firstJitter = GameRandom.Range(0.05f, 0.5f);

        // Clock at 0: the keys are the delays themselves. The third entry's first jitter lands on the second's key.
        Manager.QueueObjectRelease(objects[0], 1f);
        Manager.QueueObjectRelease(objects[1], 1f + firstJitter);
        GameRandom.Seed(7);
        Manager.QueueObjectRelease(objects[2], 1f);

        // Three entries remain, so the collision did not overwrite an earlier one.
        Assert.Equal(3, Manager.QueuedReleaseCount);
        // Raised so that the two-second frame is not cut short. The latest possible key is 1 + 0.5
        // + 0.5 = 2 seconds, and the extra frames let the entries leave one at a time.
        _f.Engine.Clock.MaximumDeltaTime = 10f;
        _f.Frame(2f);
        _f.Frames(3);
        Assert.Equal(3, pool.AvailableCount);
    }

    [Fact]
    public void After_a_quiet_minute_the_owner_sheds_one_surplus_object_per_half_second_down_to_the_minimum()
    {
        var pool = Manager.CreatePool(_template, 2, 5, autoShrink: true)!;
        var lazy = Manager.CreatePool(SceneObject.CreateTemplate("lazy"), 1, 3, autoShrink: false)!;
        var objects = Enumerable.Range(0, 5).Select(_ => Get(pool)).ToList();
        var held = objects[0];
        foreach (var o in objects.Skip(1))
        {
            // One object stays in use, leaving 4 available out of 5.
            pool.TryPoolObject(o);
        }

        var lazyObjects = new[] { Get(lazy), Get(lazy), Get(lazy) };
        foreach (var o in lazyObjects)
        {
            lazy.TryPoolObject(o);
        }

        _f.Engine.Clock.MaximumDeltaTime = 100f;
        _f.Frame(59f);
        pool.Update();
        Assert.Equal(4, pool.AvailableCount);

        // The clock is now at 61 seconds, but running a frame does not shrink the pool; only a
        // call to its Update does.
        _f.Frame(2f);
        Assert.Equal(4, pool.AvailableCount);
        pool.Update();
        // The second call at the same moment removes nothing, because half a second must pass
        // between removals.
        pool.Update();
        Assert.Equal(3, pool.AvailableCount);
        Assert.Equal(4, pool.CurrentSize);

        // Each round is long enough for one removal, yet six rounds remove only one more object.
        // The minimum of 2 applies to available objects, so the held one comes on top and the size
        // ends at 3.
        for (var i = 0; i < 6; i++)
        {
            _f.Frame(0.6f);
            pool.Update();
            lazy.Update();
        }

        Assert.Equal(2, pool.AvailableCount);
        Assert.Equal(3, pool.CurrentSize);
        Assert.True(held.sceneObject.Exists() && held.sceneObject.ActiveSelf);
        // This pool was created without shrinking, so it keeps all 3 although its minimum is 1.
        Assert.Equal(3, lazy.AvailableCount);
    }

    [Fact]
    public void Destroyed_pooled_objects_are_dropped_when_met_and_the_pool_makes_new_ones()
    {
        var pool = Manager.CreatePool(_template, 2, 2, autoShrink: false, autoReleaseDelay: 0.25f)!;
        // The object made last is the first to be handed out.
        var available = Manager.Transform.Children[^1].SceneObject;
        _f.Engine.DestroyImmediate(available);

        // The destroyed object is dropped and the other premade one is handed out, leaving a size
        // of 1. The next request then has room to make a new object.
        var a = Get(pool);
        Assert.NotSame(available, a.sceneObject);
        Assert.Equal(1, pool.CurrentSize);
        var b = Get(pool);
        Assert.Equal(2, pool.CurrentSize);

        // Full: the longest-used object is gone, so a new one is made in its place.
        _f.Engine.DestroyImmediate(a.sceneObject);
        var c = Get(pool);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.True(c.sceneObject.Exists());
        Assert.Equal(2, pool.CurrentSize);

        _f.Engine.DestroyImmediate(b.sceneObject);
        // Returning a destroyed object fails but still removes it from the pool, so only the
        // newest object is counted.
        Assert.False(pool.TryPoolObject(b));
        Assert.Equal(1, pool.CurrentSize);

        // Three queue entries (the latest at most 0.25 + 2 x 0.5 seconds out), two for destroyed objects: each goes
        // once, none stays to fail every frame.
        _f.Frames(90);
        Assert.Equal(0, Manager.QueuedReleaseCount);
        Assert.Equal(1, pool.AvailableCount);
        // An entry that stayed queued and failed on every frame would push this count far above 3.
        Assert.Equal(3, Messages(LogLevel.Error).Count);
    }

    /// <summary>
    /// Positions set under a turned parent pick up rounding errors, so exact equality would be too
    /// strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
