using Platform.Scene;

namespace Platform;

// The behaviour lifecycle: creation steps, enable and disable notifications and the walks that send them.
public sealed partial class Engine
{
    private readonly Stack<List<SceneObject>> _walkPool = new();

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b || component.SceneObject.Scene != ActiveScene)
        {
            return;
        }

        if (component.SceneObject.ActiveInHierarchy)
        {
            Create(b);
            if (b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                Enable(b);
            }
        }
    }

    internal void OnBehaviourStateChanged(Behaviour b)
    {
        if (!b.Created || b.IsDestroyed)
        {
            return;
        }

        var want = b.Enabled && b.SceneObject.ActiveInHierarchy;
        if (want && !b.Live)
        {
            Enable(b);
        }
        else if (!want && b.Live)
        {
            Disable(b);
        }
    }

    internal void OnHierarchyActiveChanging(SceneObject root, bool nowActive)
    {
        if (nowActive)
        {
            SceneObject.SetHierarchyActiveRaw(root, true);
            Activate(root);
            return;
        }

        var walk = RentWalk();
        CollectActive(root, walk);
        SceneObject.SetHierarchyActiveRaw(root, false);
        foreach (var obj in walk)
        {
            StopAndDisable(obj);
        }

        ReturnWalk(walk);
    }

    /// <summary>Runs creation steps and enable notifications for the active objects at and below <paramref name="root"/>, in hierarchy order.</summary>
    private void Activate(SceneObject root)
    {
        var walk = RentWalk();
        CollectActive(root, walk);
        foreach (var obj in walk)
        {
            // An earlier step may have deactivated or destroyed this object.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var components = obj.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.Created)
                {
                    Create(b);
                }

                if (b.Enabled && !b.Live && !b.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Enable(b);
                }
            }
        }

        ReturnWalk(walk);
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        results.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectActive(child.SceneObject, results);
        }
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> results)
    {
        results.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectAll(child.SceneObject, results);
        }
    }

    // Steps can activate or destroy other objects while a walk is running, so walks nest; each takes a
    // list from the pool and gives it back.
    private List<SceneObject> RentWalk() => _walkPool.Count > 0 ? _walkPool.Pop() : new List<SceneObject>(64);

    private void ReturnWalk(List<SceneObject> walk)
    {
        walk.Clear();
        _walkPool.Push(walk);
    }

    /// <summary>Stops the routines of every behaviour on <paramref name="obj"/> and sends the disable notification to the live ones.</summary>
    private void StopAndDisable(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                StopAndDisable(b);
            }
        }
    }

    private void StopAndDisable(Behaviour b)
    {
        Routines.StopAll(b);
        if (b.Live)
        {
            Disable(b);
        }
    }

    /// <summary>The destroyed notification (for a created behaviour), then no routine of it may run on.</summary>
    private void Retire(Behaviour b)
    {
        if (b.Created)
        {
            try
            {
                b.OnDestroyed();
            }
            catch (Exception ex)
            {
                ReportStepFailure(b, "destroyed notification", ex);
            }
        }

        Routines.StopAll(b);
    }

    /// <summary>Creation steps run so far (objects first becoming active); a frame that changes it is allowed to allocate.</summary>
    public long CreationCount { get; private set; }

    private void Create(Behaviour b)
    {
        CreationCount++;
        b.Created = true;
        b.TypeInfo ??= BehaviourTypeInfo.Of(b.GetType());
        try
        {
            b.OnCreated();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "creation step", ex);
        }
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        try
        {
            b.OnEnabled();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "enable notification", ex);
        }

        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            _firstFrameQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        b.Live = false;
        try
        {
            b.OnDisabled();
        }
        catch (Exception ex)
        {
            ReportStepFailure(b, "disable notification", ex);
        }
    }
}
