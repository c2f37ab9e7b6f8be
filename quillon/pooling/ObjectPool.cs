using Platform;
using Platform.Diagnostics;
using Platform.Scene;

namespace Quillon;

/// <summary>
/// Clones of one template, handed out and taken back instead of being made and destroyed. Objects not in use stay in
/// the scene, inactive, under the pool's parent. The pool makes <c>minSize</c> objects at once and more on demand up to
/// <c>maxSize</c>; when full it hands out again the object that has been in use longest. With a finite
/// <c>autoReleaseDelay</c> every object handed out is queued for release on the scene's <see cref="PoolingManager"/>.
/// </summary>
/// <remarks>
/// A pooled object that someone destroyed is dropped from the pool's lists when the pool meets it, and the pool's
/// size falls with it. Main thread only.
/// </remarks>
public class ObjectPool
{
    internal const string NullTemplateError = "You want to create an object pool for an object that is null!!";
    internal const string NotInitializedError = "This pool can not be used, it's not initialized properly!";
    internal const string NoRoomError = "This pool has no room for any object!";
    internal const string NullObjectError = "The object you want to pool is null!!";
    internal const string WrongPoolError = "You want to put an object back in this pool, but it doesn't belong here!!";
    internal const string AlreadyBackWarning = "This object is already back in its pool!!";

    // The lists are reserved up front so they never grow, but a "no limit" maximum must not reserve gigabytes.
    private const int MaxReservedCapacity = 4096;
    private const float QuietSecondsBeforeShrinking = 60f;
    private const float SecondsBetweenShrinkSteps = 0.5f;

    private readonly SceneObject template = null!;
    private readonly Transform parent = null!;
    private readonly string id = string.Empty;
    private readonly List<PoolableObject> availableObjects = null!;
    private readonly List<PoolableObject> inUseObjects = null!;
    private readonly int minSize;
    private readonly int maxSize;
    private int currentSize;
    private readonly bool initialized;
    private float lastObjectGetTime;
    private readonly bool autoShrink;
    private float nextShrinkTime;
    private readonly float autoReleaseDelay;

    /// <summary>
    /// A pool of clones of <paramref name="template"/> under <paramref name="parent"/>. The template is copied once
    /// (the caller's is never changed) and <paramref name="minSize"/> objects are made now; <paramref name="maxSize"/>
    /// is raised to <paramref name="minSize"/> when smaller, and negative sizes count as 0. A missing template logs an
    /// error and leaves the pool unusable.
    /// </summary>
    public ObjectPool(string id, SceneObject? template, int minSize, int maxSize, bool autoShrink, float autoReleaseDelay, Transform parent)
    {
        if (!template.Exists())
        {
            Log.Error(NullTemplateError);
            return;
        }

        this.template = Component.Instantiate(template, parent);
        this.template.SetActive(false);
        this.parent = parent;
        this.id = id;
        this.minSize = Math.Max(0, minSize);
        this.maxSize = Math.Max(this.minSize, maxSize);
        currentSize = this.minSize;
        var capacity = Math.Min(this.maxSize, MaxReservedCapacity);
        availableObjects = new List<PoolableObject>(capacity);
        inUseObjects = new List<PoolableObject>(capacity);
        for (var i = 0; i < currentSize; i++)
        {
            var obj = CreateNewObject(this.template, parent, id)!;
            obj.sceneObject.SetActive(false);
            obj.IsAvailable = true;
            availableObjects.Add(obj);
        }

        this.autoReleaseDelay = autoReleaseDelay;
        this.autoShrink = autoShrink;
        initialized = true;
    }

    /// <summary>The pool id; every object of the pool carries it as its <see cref="PoolableObject.PoolId"/>.</summary>
    public string Id => id;

    /// <summary>Objects that exist now, available and in use.</summary>
    public int CurrentSize => currentSize;

    /// <summary>Objects ready to be handed out.</summary>
    public int AvailableCount => initialized ? availableObjects.Count : 0;

    /// <summary>Objects handed out and not given back.</summary>
    public int InUseCount => initialized ? inUseObjects.Count : 0;

    /// <summary>
    /// Hands out an object, active: the last one given back, else a new one while the pool is below its maximum, else
    /// the one in use longest (taken again without being given back). Null when the pool is unusable or can hold no
    /// object at all.
    /// </summary>
    public PoolableObject? GetObject()
    {
        if (!initialized)
        {
            Log.Error(NotInitializedError);
            return null;
        }

        var obj = Choose();
        if (obj is null)
        {
            Log.Error(NoRoomError);
            return null;
        }

        lastObjectGetTime = Now;
        obj.sceneObject.SetActive(true);
        obj.OnUse();
        if (!float.IsPositiveInfinity(autoReleaseDelay))
        {
            PoolingManager.Instance.QueueObjectRelease(obj, autoReleaseDelay);
        }

        return obj;
    }

    /// <summary>Takes <paramref name="obj"/> back: it becomes available, goes under the pool's parent keeping its world pose, and is deactivated.</summary>
    public bool TryPoolObject(PoolableObject? obj)
    {
        if (!initialized)
        {
            Log.Error(NotInitializedError);
            return false;
        }

        if (obj is null || !obj.sceneObject.Exists())
        {
            if (obj is not null)
            {
                Forget(obj);
            }

            Log.Error(NullObjectError);
            return false;
        }

        if (!string.Equals(obj.PoolId, id, StringComparison.Ordinal))
        {
            Log.Error(WrongPoolError);
            return false;
        }

        if (obj.IsAvailable)
        {
            Log.Warning(AlreadyBackWarning);
            return false;
        }

        inUseObjects.Remove(obj);
        obj.IsAvailable = true;
        availableObjects.Add(obj);
        obj.OnReleased();
        obj.transform.SetParent(parent, worldPositionStays: true);
        obj.sceneObject.SetActive(false);
        return true;
    }

    /// <summary>
    /// One shrink step, for the pool's owner to call: after a minute without requests, and at most every half second,
    /// destroys one surplus available object, never going below the minimum and never touching objects in use.
    /// </summary>
    public void Update()
    {
        if (!initialized || !autoShrink || availableObjects.Count <= minSize)
        {
            return;
        }

        var now = Now;
        if (!(now > lastObjectGetTime + QuietSecondsBeforeShrinking) || !(now > nextShrinkTime))
        {
            return;
        }

        var last = availableObjects[^1];
        availableObjects.RemoveAt(availableObjects.Count - 1);
        last.IsAvailable = false;
        Component.Destroy(last.sceneObject);
        currentSize--;
        nextShrinkTime = now + SecondsBetweenShrinkSteps;
    }

    private static float Now => Engine.Current.Clock.Time;

    private PoolableObject? Choose()
    {
        while (true)
        {
            if (availableObjects.Count > 0)
            {
                var last = availableObjects[^1];
                availableObjects.RemoveAt(availableObjects.Count - 1);
                last.IsAvailable = false;
                if (!last.sceneObject.Exists())
                {
                    currentSize--;
                    continue;
                }

                inUseObjects.Add(last);
                return last;
            }

            if (currentSize < maxSize)
            {
                currentSize++;
                var made = CreateNewObject(template, parent, id)!;
                inUseObjects.Add(made);
                return made;
            }

            if (inUseObjects.Count == 0)
            {
                // Only a pool whose maximum is 0 gets here: it has nothing it could hand out.
                return null;
            }

            var first = inUseObjects[0];
            if (!first.sceneObject.Exists())
            {
                inUseObjects.RemoveAt(0);
                currentSize--;
                continue;
            }

            // Full: the longest-used object is handed out again and swapped to the back.
            var lastIndex = inUseObjects.Count - 1;
            inUseObjects[0] = inUseObjects[lastIndex];
            inUseObjects[lastIndex] = first;
            return first;
        }
    }

    private void Forget(PoolableObject destroyed)
    {
        if (inUseObjects.Remove(destroyed) || availableObjects.Remove(destroyed))
        {
            destroyed.IsAvailable = false;
            currentSize--;
        }
    }

    private static PoolableObject? CreateNewObject(SceneObject? template, Transform parent, string poolId)
    {
        if (template is null)
        {
            return null;
        }

        var clone = Component.Instantiate(template, parent);
        var obj = new PoolableObject(clone);
        obj.Init(poolId);
        return obj;
    }
}
