namespace Platform.Physics;

// Scene unload: the unloading scene's joints, colliders and bodies leave the simulation in one pass, and
// overlaps with its colliders are dropped without exit steps.
public sealed partial class PhysicsWorld
{
    private void DropScene(Scene.Scene scene)
    {
        for (var i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (j.SceneObject.Scene == scene)
            {
                Disconnect(j);
                j.World = null;
                _joints.RemoveAt(i);
            }
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.SceneObject.Scene == scene)
            {
                Detach(c);
                c.Pending = false;
                c.World = null;
                _colliders.RemoveAt(i);
            }
        }

        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            if (rb.SceneObject.Scene == scene)
            {
                Release(rb);
                rb.Colliders.Clear();
                _bodies.RemoveAt(i);
            }
        }

        _pendingColliders.RemoveAll(static c => c.World is null);
        _massDirtyBodies.RemoveAll(static rb => rb.World is null);
        _triggers.DropDetached();
    }
}
