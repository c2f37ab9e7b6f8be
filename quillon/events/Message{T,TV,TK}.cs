/// <summary>A publish-and-subscribe channel with three arguments; the listener rules are those of <see cref="Message"/>.</summary>
public class Message<T, TV, TK>
{
    private Action<T, TV, TK>? callbacks;

    /// <summary>Appends <paramref name="callback"/> to the listeners.</summary>
    public void AddListener(Action<T, TV, TK> callback) => callbacks += callback;

    /// <summary>Removes the last occurrence of <paramref name="callback"/>; one that is not listening changes nothing.</summary>
    public void RemoveListener(Action<T, TV, TK> callback) => callbacks -= callback;

    /// <summary>Removes every listener.</summary>
    public void Clear() => callbacks = null;

    /// <summary>Calls every listener in the order added with the three arguments; without listeners nothing happens.</summary>
    public void Send(T arg1, TV arg2, TK arg3) => callbacks?.Invoke(arg1, arg2, arg3);
}
