/// <summary>
/// A publish-and-subscribe channel without arguments that remembers when it last reached a listener.
/// </summary>
/// <remarks>
/// The listeners are one multicast delegate: adding appends (the same callback may be added again and then runs
/// again), removing takes out the last equal entry, and a send works on the list as it was when the send began, so
/// callbacks added or removed by a running listener take effect from the next send. A listener's exception stops
/// the listeners behind it and reaches the sender. Main-thread use; nothing is locked.
/// </remarks>
public class Message
{
    private Action? callbacks;
    private float callTime;

    /// <summary>Game-clock seconds of the last send that had at least one listener; 0 before any.</summary>
    public float LastCallTime => callTime;

    /// <summary>Appends <paramref name="callback"/> to the listeners.</summary>
    public void AddListener(Action callback) => callbacks += callback;

    /// <summary>Removes the last occurrence of <paramref name="callback"/>; one that is not listening changes nothing.</summary>
    public void RemoveListener(Action callback) => callbacks -= callback;

    /// <summary>Removes every listener.</summary>
    public void Clear() => callbacks = null;

    /// <summary>
    /// Records the game clock and calls every listener in the order added. Without listeners nothing happens and
    /// <see cref="LastCallTime"/> keeps its value. The time is recorded before the listeners run, so they read it.
    /// </summary>
    public void Send()
    {
        var snapshot = callbacks;
        if (snapshot is null)
        {
            return;
        }

        callTime = GameClock.Now;
        snapshot();
    }
}
