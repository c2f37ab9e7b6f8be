using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Diagnostics;
using Platform.Mathematics;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// The scene's registry of object pools, one pool per template, keyed by the template's instance id as decimal text.
/// Pooled objects that are not in use live, inactive, under this behaviour's object. It also keeps a queue of timed
/// releases and works it off in its per-frame step, one due release per frame, earliest first.
/// </summary>
/// <remarks>
/// Handing out and taking back by template allocates nothing once the template's pool exists. The queue has no
/// cancel: an entry stays until it falls due, and a late entry takes its object back even from a newer user.
/// </remarks>
public class PoolingManager : MonoSingleton<PoolingManager>
{
    private const int DefaultMinSize = 10;
    private const int DefaultMaxSize = 30;
    private const float MinJitter = 0.05f;
    private const float MaxJitter = 0.5f;

    private readonly Dictionary<string, ObjectPool> pools = new(50);

    // By instance id as a number, so a request by template builds no id text once its pool exists.
    private readonly Dictionary<int, ObjectPool> poolsByTemplate = new(50);
    private readonly SortedList<float, PoolableObject> objectsToRelease = new();

    /// <summary>Releases waiting in the queue.</summary>
    public int QueuedReleaseCount => objectsToRelease.Count;

    /// <summary>
    /// The pool of <paramref name="template"/>: the existing one (whatever sizes are asked for now), else a new one
    /// under this object. Without a template at all there is no id to file a pool under: logs the pool's missing
    /// template error and returns null.
    /// </summary>
    public ObjectPool? CreatePool(SceneObject? template, int minSize, int maxSize, bool autoShrink, float autoReleaseDelay = float.PositiveInfinity)
    {
        if (template is null)
        {
            Log.Error(ObjectPool.NullTemplateError);
            return null;
        }

        if (poolsByTemplate.TryGetValue(template.InstanceId, out var existing))
        {
            return existing;
        }

        var id = template.InstanceId.ToString(CultureInfo.InvariantCulture);
        var pool = new ObjectPool(id, template, minSize, maxSize, autoShrink, autoReleaseDelay, Transform);
        pools.Add(id, pool);
        poolsByTemplate.Add(template.InstanceId, pool);
        return pool;
    }

    /// <summary>An object of <paramref name="template"/>'s pool (made with 10 objects, at most 30, when there is none) at this world pose, under <paramref name="parent"/> (null: the scene's top level).</summary>
    public PoolableObject? GetObject(SceneObject? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var obj = GetObject(template, position, rotation);
        obj?.transform.SetParent(parent, worldPositionStays: true);
        return obj;
    }

    /// <summary>An object of <paramref name="template"/>'s pool at this world pose; it keeps its parent (the pool's, when it was available).</summary>
    public PoolableObject? GetObject(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template is null)
        {
            return null;
        }

        if (!poolsByTemplate.TryGetValue(template.InstanceId, out var pool))
        {
            pool = CreatePool(template, DefaultMinSize, DefaultMaxSize, autoShrink: true)!;
        }

        var obj = pool.GetObject();
        obj?.transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>An object of the pool <paramref name="poolId"/>; null, without a message, when no pool has that id.</summary>
    public PoolableObject? GetObject(string poolId) => pools.TryGetValue(poolId, out var pool) ? pool.GetObject() : null;

    /// <summary>An object of the pool <paramref name="poolId"/> at this world pose, under <paramref name="parent"/> (null: the scene's top level).</summary>
    public PoolableObject? GetObject(string poolId, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var obj = GetObject(poolId, position, rotation);
        obj?.transform.SetParent(parent, worldPositionStays: true);
        return obj;
    }

    /// <summary>An object of the pool <paramref name="poolId"/> at this world pose, keeping its parent.</summary>
    public PoolableObject? GetObject(string poolId, Vector3 position, Quaternion rotation)
    {
        var obj = GetObject(poolId);
        obj?.transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>Gives <paramref name="obj"/> back to its pool; an id that names no pool logs "KeyNotFound: " and the id.</summary>
    public bool ReleaseObject(PoolableObject? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (obj.PoolId is not { } poolId || !pools.TryGetValue(poolId, out var pool))
        {
            Log.Info("KeyNotFound: " + obj.PoolId);
            return false;
        }

        return pool.TryPoolObject(obj);
    }

    /// <summary>
    /// Releases <paramref name="obj"/> once <paramref name="delay"/> seconds of game time have passed (NaN counts as 0).
    /// A release time already taken is moved 0.05 to 0.5 seconds later until it is free, so no entry replaces another.
    /// </summary>
    public void QueueObjectRelease(PoolableObject obj, float delay)
    {
        // A NaN time would sort first and never fall due, holding up every release behind it.
        var key = Now + (float.IsNaN(delay) ? 0f : delay);
        while (!float.IsPositiveInfinity(key) && objectsToRelease.ContainsKey(key))
        {
            var later = key + GameRandom.Range(MinJitter, MaxJitter);

            // Far from 0 a jitter can vanish in rounding; the next float up still moves on.
            key = later > key ? later : MathF.BitIncrement(key);
        }

        if (float.IsPositiveInfinity(key))
        {
            // Never due: an entry would only sit in the queue.
            return;
        }

        objectsToRelease.Add(key, obj);
    }

    private static float Now => Platform.Engine.Current.Clock.Time;

    /// <summary>Releases the earliest queued object once its time has passed (at most one per frame).</summary>
    protected override void OnFrame()
    {
        if (objectsToRelease.Count == 0 || !(Now > objectsToRelease.Keys[0]))
        {
            return;
        }

        // Out of the queue before the release, so a release listener that queues again, or fails, cannot disturb it.
        var obj = objectsToRelease.Values[0];
        objectsToRelease.RemoveAt(0);
        ReleaseObject(obj);
    }
}
