using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// A listener stored with scene data: a method of a component in the same file, called with no
/// argument or with the stored <see cref="Argument"/> when it has one.
/// </summary>
[Serializable]
public sealed class StoredListener
{
    /// <summary>The component whose method is called.</summary>
    public Component? target;

    /// <summary>Name of a public instance method of the target.</summary>
    public string method = string.Empty;

    /// <summary>Optional constant passed to a one-parameter method (number, text or boolean from the data).</summary>
    public object? Argument { get; set; }

    // The call, bound once to the target's method so raising does no reflection and allocates nothing.
    // Rebound when the target or method changes.
    internal Delegate? Bound;
    internal Component? BoundTarget;
    internal string? BoundMethod;
}

/// <summary>
/// A multicast listener list of the user-interface layer that can be stored with scene data. Adding
/// appends even a listener that is already there; raising calls stored listeners, then added ones,
/// each in order, synchronously; removing a handler removes every copy of it. Raising allocates
/// nothing, and a listener may add or remove listeners while the event is being raised (the change
/// applies from the next raise).
/// </summary>
public class PlatformEvent : IInstanceCloneable
{
    private Action[] _listeners = Array.Empty<Action>();

    /// <summary>Listeners stored with the scene data.</summary>
    public List<StoredListener> Stored { get; } = new();

    /// <summary>Number of listeners added at run time (copies included).</summary>
    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every copy of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener)
    {
        var keep = 0;
        foreach (var l in _listeners)
        {
            if (!l.Equals(listener))
            {
                keep++;
            }
        }

        if (keep == _listeners.Length)
        {
            return;
        }

        var next = new Action[keep];
        var i = 0;
        foreach (var l in _listeners)
        {
            if (!l.Equals(listener))
            {
                next[i++] = l;
            }
        }

        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in order.</summary>
    public void Invoke()
    {
        foreach (var s in Stored)
        {
            StoredListenerBinder.Call(s);
        }

        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }

    object IInstanceCloneable.CloneForInstance(IReferenceMap map)
    {
        var copy = (PlatformEvent)Activator.CreateInstance(GetType())!;
        foreach (var s in Stored)
        {
            copy.Stored.Add(new StoredListener { target = map.Remap(s.target), method = s.method, Argument = s.Argument });
        }

        return copy;
    }
}

/// <summary>A platform event whose listeners take one argument.</summary>
public class PlatformEvent<T> : IInstanceCloneable
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    /// <summary>Listeners stored with the scene data; they take the raised argument (or their stored constant).</summary>
    public List<StoredListener> Stored { get; } = new();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes every copy of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var keep = 0;
        foreach (var l in _listeners)
        {
            if (!l.Equals(listener))
            {
                keep++;
            }
        }

        if (keep == _listeners.Length)
        {
            return;
        }

        var next = new Action<T>[keep];
        var i = 0;
        foreach (var l in _listeners)
        {
            if (!l.Equals(listener))
            {
                next[i++] = l;
            }
        }

        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener in order with <paramref name="argument"/>.</summary>
    public void Invoke(T argument)
    {
        foreach (var s in Stored)
        {
            StoredListenerBinder.Call(s, argument);
        }

        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](argument);
        }
    }

    object IInstanceCloneable.CloneForInstance(IReferenceMap map)
    {
        var copy = (PlatformEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var s in Stored)
        {
            copy.Stored.Add(new StoredListener { target = map.Remap(s.target), method = s.method, Argument = s.Argument });
        }

        return copy;
    }
}
