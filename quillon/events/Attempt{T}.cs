/// <summary>An <see cref="Attempt"/> with one argument, passed to the tryer and to the listeners.</summary>
public class Attempt<T>
{
    private GenericTryerDelegate? tryer;
    private Action<T>? listeners;
    private float lastExecutionTime;

    /// <summary>A predicate asked with the attempt's argument: true approves.</summary>
    public delegate bool GenericTryerDelegate(T arg);

    /// <summary>Game-clock seconds at which the last approved attempt's listeners finished; 0 until one had listeners.</summary>
    public float LastExecutionTime => lastExecutionTime;

    /// <summary>Replaces the tryer; null leaves none, and every attempt is then refused.</summary>
    public void SetTryer(GenericTryerDelegate? tryer) => this.tryer = tryer;

    public void AddListener(Action<T> listener) => CallbackList.Add(ref listeners, listener);

    public void RemoveListener(Action<T> listener) => CallbackList.Remove(ref listeners, listener);

    /// <summary>Asks the tryer with <paramref name="arg"/>; when it approves, calls the listeners with it and records the time.</summary>
    public bool Try(T arg)
    {
        if (tryer is not { } ask || !ask(arg))
        {
            return false;
        }

        if (listeners is { } tell)
        {
            tell(arg);
            lastExecutionTime = GameClock.Now;
        }

        return true;
    }
}
