using System.Numerics;
using Platform.Scene;

namespace Platform;

// Instancing: copies of templates and scene objects placed into the loaded scene.
public sealed partial class Engine
{
    /// <summary>
    /// Creates an instance of <paramref name="original"/> (a template or a scene object) at the root of the
    /// loaded scene, with the original's world pose. Creation steps run before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original) => InstantiateCore(original, null, false, null, null);

    /// <summary>Creates an instance under <paramref name="parent"/>; its local pose is the original's unless <paramref name="worldPositionStays"/>.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        InstantiateCore(original, parent, worldPositionStays, null, null);

    /// <summary>Creates an instance at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(original, parent, false, position, rotation);

    /// <summary>Creates an instance of the component's object and returns the copy of the component.</summary>
    public T Instantiate<T>(T original) where T : Component => InstantiateComponent(original, null, false, null, null);

    public T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component =>
        InstantiateComponent(original, parent, worldPositionStays, null, null);

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        InstantiateComponent(original, parent, false, position, rotation);

    private T InstantiateComponent<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var builder = new InstanceBuilder();
        var copy = builder.Copy(original.SceneObject);
        var result = builder.CopyOf(original);
        Place(copy, original.SceneObject, parent, worldPositionStays, position, rotation);
        return result;
    }

    private SceneObject InstantiateCore(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = new InstanceBuilder().Copy(original);
        Place(copy, original, parent, worldPositionStays, position, rotation);
        return copy;
    }

    /// <summary>Instances created so far; a frame that changes it is allowed to allocate.</summary>
    public long InstanceCount { get; private set; }

    private void Place(SceneObject copy, SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        InstanceCount++;
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot create an instance of destroyed object '{original.Name}'.");
        }

        if (parent is not null && (parent.IsDestroyed || parent.SceneObject.Scene != ActiveScene))
        {
            throw new InvalidOperationException($"Cannot place an instance under '{parent.Name}': it is not in the loaded scene.");
        }

        SetScene(copy, ActiveScene);
        var t = copy.Transform;
        if (parent is null)
        {
            ActiveScene.AddRoot(copy);
            if (position is null)
            {
                // A root keeps the original's world pose (for a template root that is its stored pose).
                t.SetLocalPose(original.Transform.Position, original.Transform.Rotation, original.Transform.LocalScale);
            }
        }
        else
        {
            parent.AttachChildRaw(t);
            if (worldPositionStays && position is null)
            {
                t.Position = original.Transform.Position;
                t.Rotation = original.Transform.Rotation;
            }
        }

        if (position is { } p)
        {
            t.Position = p;
            t.Rotation = rotation ?? Quaternion.Identity;
        }

        SceneObject.SetHierarchyActiveRaw(copy, parent is null || parent.SceneObject.ActiveInHierarchy);
        if (copy.ActiveInHierarchy)
        {
            Activate(copy);
        }
    }

    private void InstantiateRoots(IReadOnlyList<SceneObject> roots)
    {
        var copies = new InstanceBuilder().Copy(roots);
        foreach (var copy in copies)
        {
            SetScene(copy, ActiveScene);
            ActiveScene.AddRoot(copy);
        }

        foreach (var copy in copies)
        {
            if (copy.ActiveInHierarchy && !copy.IsDestroyed)
            {
                Activate(copy);
            }
        }
    }

    private static void SetScene(SceneObject obj, Scene.Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            SetScene(child.SceneObject, scene);
        }
    }
}
