using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform.Scene;

/// <summary>
/// Anything attached to a <see cref="SceneObject"/>: its transform, behaviours, colliders, renderers.
/// A component belongs to exactly one object for its whole life.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // The object's transform, kept here as well: the physics sync and the frame's behaviours ask for it all the time,
    // and an object keeps its one transform for its whole life.
    private Transform? _transform;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => _transform ?? throw NotAttached();

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The object's tag.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True once the component or its object has been destroyed; such a reference counts as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The engine running the object's scene, or null for template contents.</summary>
    public Engine? Engine => _sceneObject?.Engine;

    internal bool IsAttached => _sceneObject is not null;

    internal bool DestroyPending { get; set; }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    /// <summary>True when the object carries the tag.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>
    /// Called on the copy after its stored fields were copied from <paramref name="original"/>, for state
    /// that is not a stored field. The default does nothing.
    /// </summary>
    protected internal virtual void OnCopiedFrom(Component original, IReferenceMap map)
    {
    }

    /// <summary>Called when a component is destroyed; platform components release what they registered.</summary>
    internal virtual void OnDetachedFromScene()
    {
    }

    // Scene operations in the shorthand form that behaviours use; each acts on the engine of this thread.

    /// <summary>Creates an instance of a template or object (see <see cref="Engine.Instantiate(SceneObject)"/>).</summary>
    public static SceneObject Instantiate(SceneObject original) => Engine.Current.Instantiate(original);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) => Engine.Current.Instantiate(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) => Engine.Current.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original) where T : Component => Engine.Current.Instantiate(original);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Component => Engine.Current.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component => Engine.Current.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys an object (with its children) at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? target, float delay = 0f) => Engine.Current.Destroy(target, delay);

    /// <summary>Destroys a component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Component? target, float delay = 0f) => Engine.Current.Destroy(target, delay);

    /// <summary>The first component of type T on an active object of the loaded scene, in hierarchy order.</summary>
    public static T? FindFirst<T>() where T : class => Engine.Current.FindFirst<T>();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
