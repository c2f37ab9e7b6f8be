/// <summary>
/// A one-shot action behind one tryer: <see cref="Try"/> asks the tryer and, when it agrees, tells the listeners and
/// records the game-clock time.
/// </summary>
/// <remarks>
/// Unlike an <see cref="Activity"/>, a tryer value that combines several predicates is invoked whole: every one is
/// called and the last one's answer counts. Adding and removing listeners is safe from several threads.
/// </remarks>
public class Attempt
{
    private TryerDelegate? tryer;
    private Action? listeners;
    private float lastExecutionTime;

    /// <summary>Game-clock seconds at which the last approved attempt's listeners finished; 0 until one had listeners.</summary>
    public float LastExecutionTime => lastExecutionTime;

    /// <summary>Replaces the tryer; null leaves none, and every attempt is then refused.</summary>
    public void SetTryer(TryerDelegate? tryer) => this.tryer = tryer;

    public void AddListener(Action listener) => CallbackList.Add(ref listeners, listener);

    public void RemoveListener(Action listener) => CallbackList.Remove(ref listeners, listener);

    /// <summary>Asks the tryer; when it approves, calls the listeners and records the time. False without a tryer.</summary>
    public bool Try()
    {
        if (tryer is not { } ask || !ask())
        {
            return false;
        }

        CallbackList.Tell(listeners, ref lastExecutionTime);

        return true;
    }
}
