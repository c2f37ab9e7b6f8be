/// <summary>A publish-and-subscribe channel with one argument; the listener rules are those of <see cref="Message"/>.</summary>
public class Message<T>
{
    private Action<T>? callbacks;

    /// <summary>Appends <paramref name="callback"/> to the listeners.</summary>
    public void AddListener(Action<T> callback) => callbacks += callback;

    /// <summary>Removes the last occurrence of <paramref name="callback"/>; one that is not listening changes nothing.</summary>
    public void RemoveListener(Action<T> callback) => callbacks -= callback;

    /// <summary>Removes every listener.</summary>
    public void Clear() => callbacks = null;

    /// <summary>Calls every listener in the order added with <paramref name="arg"/>; without listeners nothing happens.</summary>
    public void Send(T arg) => callbacks?.Invoke(arg);
}
