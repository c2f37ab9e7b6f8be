using Platform.Scene;

namespace Platform;

// Destruction: queued and delayed destroys taking effect at the end of a frame, and immediate ones.
public sealed partial class Engine
{
    private readonly List<object> _destroyQueue = new(64);
    private readonly List<(object Target, double Time)> _delayedDestroys = new();
    private bool _listsNeedCompaction;

    /// <summary>Destroys an object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (!target.Exists() || target.IsTemplate)
        {
            return;
        }

        QueueDestroy(target, delay);
    }

    /// <summary>Destroys a component at the end of this frame, or after <paramref name="delay"/> seconds of game time. Destroying a transform destroys its object.</summary>
    public void Destroy(Component? target, float delay = 0f)
    {
        if (!target.Exists() || target.SceneObject.IsTemplate)
        {
            return;
        }

        if (target is Transform)
        {
            QueueDestroy(target.SceneObject, delay);
            return;
        }

        QueueDestroy(target, delay);
    }

    private void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.TimeAsDouble + delay));
            return;
        }

        _destroyQueue.Add(target);
    }

    /// <summary>Destroys an object and everything below it now: disable notifications, then destroyed notifications, top down.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.IsTemplate)
        {
            throw new InvalidOperationException($"'{obj.Name}' is part of a template; templates are not destroyed.");
        }

        var all = RentWalk();
        CollectAll(obj, all);
        foreach (var o in all)
        {
            StopAndDisable(o);
        }

        foreach (var o in all)
        {
            o.IsDestroyed = true;
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c is Behaviour b)
                {
                    Retire(b);
                }

                c.IsDestroyed = true;
                c.OnDetachedFromScene();
            }
        }

        ReturnWalk(all);
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            parent.DetachChild(obj.Transform);
        }
        else
        {
            obj.Scene?.RemoveRoot(obj);
        }

        _listsNeedCompaction = true;
    }

    /// <summary>Destroys one component now.</summary>
    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            DestroyImmediate(component.SceneObject);
            return;
        }

        if (component is Behaviour b)
        {
            StopAndDisable(b);
            Retire(b);
        }

        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
        component.OnDetachedFromScene();
        _listsNeedCompaction = true;
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Clock.TimeAsDouble;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now >= _delayedDestroys[i].Time)
                {
                    _destroyQueue.Add(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destroy steps can queue more destructions; those go in this pass too.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyImmediate(obj);
                    break;
                case Component c:
                    DestroyImmediate(c);
                    break;
            }
        }

        _destroyQueue.Clear();

        if (_listsNeedCompaction)
        {
            _frameBehaviours.RemoveAll(static b => b.IsDestroyed);
            _physicsBehaviours.RemoveAll(static b => b.IsDestroyed);
            _guiBehaviours.RemoveAll(static b => b.IsDestroyed);
            _firstFrameQueue.RemoveAll(static b => b.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }
}
