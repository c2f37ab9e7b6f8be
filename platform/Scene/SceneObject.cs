using System.Diagnostics.CodeAnalysis;

namespace Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, one <see cref="Transform"/> and any number of
/// components. An object either lives in a running scene or is part of a template (a stored
/// hierarchy that is never run, only copied).
/// </summary>
public sealed class SceneObject
{
    private static int s_lastInstanceId;

    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the loaded scene of this thread's engine.</summary>
    public SceneObject(string name = "Object")
        : this(name, Engine.Current.ActiveScene)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        InstanceId = Interlocked.Increment(ref s_lastInstanceId);
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        _activeInHierarchy = true;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object that belongs to no scene: the start of a template built in code.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>
    /// A number given to this object when it is made (template objects and instances alike) and kept for its whole
    /// life; no two objects of the process share one, so it can key tables of objects, such as pools by template.
    /// </summary>
    public int InstanceId { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in, or null when it is part of a template.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The engine running the object's scene, or null for template contents.</summary>
    public Engine? Engine => Scene?.Engine;

    /// <summary>True for objects that are part of a template rather than a running scene.</summary>
    public bool IsTemplate => Scene is null;

    /// <summary>True once the object has been destroyed; references to it count as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>All components, the transform first, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    // The list itself, for the engine's own walks: a foreach over it needs no enumerator object.
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; objects below follow. Steps and notifications run at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshHierarchyActive();
    }

    /// <summary>Adds a component of type T. On an active object in a running scene its creation step runs now.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        Engine?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component of the given type, which needs a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        var component = ComponentFactory.Create(type);
        AttachComponent(component);
        Engine?.OnComponentAdded(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>The first live component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// <see cref="GetComponent{T}"/> through a cache the caller keeps in <paramref name="cache"/>: the cached component
    /// while it lives on this object, else the one found now. Components are only ever added after an object's
    /// existing ones, so a live cached one is still the first of its type.
    /// </summary>
    internal T? GetComponentCached<T>(ref T? cache) where T : Component =>
        cache is { IsDestroyed: false } known && ReferenceEquals(known.SceneObject, this) ? known : cache = GetComponent<T>();

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Adds every live component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }

        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj._activeSelf)
        {
            return null;
        }

        var own = obj.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj._activeInHierarchy && !obj.IsTemplate)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object and below, in hierarchy order (depth first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Adds every component of type T on this object and below to <paramref name="results"/>, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return;
        }

        CollectInChildren(this, results, includeInactive);
    }

    private static void CollectInChildren<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj._activeSelf)
        {
            return;
        }

        obj.GetComponents(results);
        foreach (var child in obj.Transform.ChildList)
        {
            CollectInChildren(child.SceneObject, results, includeInactive);
        }
    }

    internal void OnParentChanged() => RefreshHierarchyActive();

    /// <summary>Recomputes active-in-hierarchy below this object and runs the notifications that follow.</summary>
    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        var shouldBeActive = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }

        var engine = Engine;
        if (engine is null)
        {
            SetHierarchyActiveRaw(this, shouldBeActive);
            return;
        }

        engine.OnHierarchyActiveChanging(this, shouldBeActive);
    }

    internal static void SetHierarchyActiveRaw(SceneObject obj, bool active)
    {
        var value = active && obj._activeSelf;
        obj._activeInHierarchy = value;
        foreach (var child in obj.Transform.ChildList)
        {
            SetHierarchyActiveRaw(child.SceneObject, value);
        }
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public override string ToString() => Name;
}
