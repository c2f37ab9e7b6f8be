/// <summary>An <see cref="Attempt"/> with two arguments, passed to the tryer and to the listeners.</summary>
public class Attempt<T, TV>
{
    private GenericTryerDelegate? tryer;
    private Action<T, TV>? listeners;
    private float lastExecutionTime;

    /// <summary>A predicate asked with the attempt's arguments: true approves.</summary>
    public delegate bool GenericTryerDelegate(T arg1, TV arg2);

    /// <summary>Game-clock seconds at which the last approved attempt's listeners finished; 0 until one had listeners.</summary>
    public float LastExecutionTime => lastExecutionTime;

    /// <summary>Replaces the tryer; null leaves none, and every attempt is then refused.</summary>
    public void SetTryer(GenericTryerDelegate? tryer) => this.tryer = tryer;

    public void AddListener(Action<T, TV> listener) => CallbackList.Add(ref listeners, listener);

    public void RemoveListener(Action<T, TV> listener) => CallbackList.Remove(ref listeners, listener);

    /// <summary>Asks the tryer with both arguments; when it approves, calls the listeners with them and records the time.</summary>
    public bool Try(T arg1, TV arg2)
    {
        if (tryer is not { } ask || !ask(arg1, arg2))
        {
            return false;
        }

        if (listeners is { } tell)
        {
            tell(arg1, arg2);
            lastExecutionTime = GameClock.Now;
        }

        return true;
    }
}
