using Platform.Scene;

namespace Platform.UI;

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

    public void AddListener(Action listener) => _listeners = ListenerArray.Add(_listeners, listener);

    /// <summary>Removes every copy of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerArray.Remove(_listeners, listener);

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
        StoredListener.CopyInto(Stored, copy.Stored, map);
        StoredListenerBinder.Prepare(copy.Stored, null);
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

    public void AddListener(Action<T> listener) => _listeners = ListenerArray.Add(_listeners, listener);

    /// <summary>Removes every copy of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = ListenerArray.Remove(_listeners, listener);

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
        StoredListener.CopyInto(Stored, copy.Stored, map);
        StoredListenerBinder.Prepare(copy.Stored, typeof(T));
        return copy;
    }
}
