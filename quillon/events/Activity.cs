using Platform.Diagnostics;

/// <summary>
/// An on/off state of an object (running, aiming, sliding) behind a start tryer and a stop tryer. Callers ask for a
/// change with <see cref="TryStart"/> and <see cref="TryStop"/>; the forced forms skip the tryers. Listeners hear
/// every start and stop, and the activity remembers the game-clock times of its last start and end.
/// </summary>
/// <remarks>
/// A tryer value may combine several predicates: they are asked in order and the first that refuses ends the asking.
/// The state changes before the listeners run, so they read the new one; the time is recorded after they returned,
/// and only when there was at least one. Adding and removing listeners is safe from several threads; everything
/// else belongs to the main thread.
/// </remarks>
public class Activity
{
    internal const string NoTryerWarning =
        "[Activity] - You tried to start an activity which has no tryer (if no one checks if the activity can start, it won't start).";

    private TryerDelegate? StartTryers;
    private TryerDelegate? StopTryers;
    private Action? StartCallbacks;
    private Action? StopCallbacks;
    private bool isActive;
    private float lastStartTime;
    private float lastEndTime;

    /// <summary>Game-clock seconds at which the last start's listeners finished; 0 until a start had listeners.</summary>
    public float LastStartTime => lastStartTime;

    /// <summary>Game-clock seconds at which the last stop's listeners finished; 0 until a stop had listeners.</summary>
    public float LastEndTime => lastEndTime;

    /// <summary>Whether the activity is running.</summary>
    public bool IsActive => isActive;

    /// <summary>Replaces the start tryers with <paramref name="tryer"/> (which may combine several, or be null).</summary>
    public void SetStartTryer(TryerDelegate? tryer) => StartTryers = tryer;

    /// <summary>Replaces the stop tryers with <paramref name="tryer"/> (which may combine several, or be null).</summary>
    public void SetStopTryer(TryerDelegate? tryer) => StopTryers = tryer;

    public void AddStartListener(Action listener) => CallbackList.Add(ref StartCallbacks, listener);

    public void RemoveStartListener(Action listener) => CallbackList.Remove(ref StartCallbacks, listener);

    public void AddStopListener(Action listener) => CallbackList.Add(ref StopCallbacks, listener);

    public void RemoveStopListener(Action listener) => CallbackList.Remove(ref StopCallbacks, listener);

    /// <summary>
    /// Starts the activity if the start tryers approve. Refused while active unless <paramref name="bypassState"/>,
    /// which lets an approved start run the start listeners again. Without a start tryer the start is refused with
    /// a warning.
    /// </summary>
    public bool TryStart(bool bypassState)
    {
        if (isActive && !bypassState)
        {
            return false;
        }

        if (StartTryers is null)
        {
            Log.Warning(NoTryerWarning);
            return false;
        }

        if (!CallStartApprovers())
        {
            return false;
        }

        Begin();
        return true;
    }

    /// <summary>Starts without asking the tryers; ignored while active unless <paramref name="bypassState"/>.</summary>
    public void ForceStart(bool bypassState)
    {
        if (isActive && !bypassState)
        {
            return;
        }

        Begin();
    }

    /// <summary>Stops the activity if it is active and the stop tryers approve; without a stop tryer it stays active.</summary>
    public bool TryStop()
    {
        if (!isActive || StopTryers is null || !CallStopApprovers())
        {
            return false;
        }

        End();
        return true;
    }

    /// <summary>Stops without asking the tryers; nothing happens when inactive.</summary>
    public void ForceStop()
    {
        if (isActive)
        {
            End();
        }
    }

    private bool CallStartApprovers() => Approve(StartTryers);

    private bool CallStopApprovers() => Approve(StopTryers);

    private static bool Approve(TryerDelegate? tryers)
    {
        // One predicate is the common case; asking it directly skips the walk over the list.
        if (tryers is { HasSingleTarget: true })
        {
            return tryers();
        }

        foreach (var tryer in Delegate.EnumerateInvocationList(tryers))
        {
            if (!tryer())
            {
                return false;
            }
        }

        return true;
    }

    private void Begin()
    {
        isActive = true;
        CallbackList.Tell(StartCallbacks, ref lastStartTime);
    }

    private void End()
    {
        isActive = false;
        CallbackList.Tell(StopCallbacks, ref lastEndTime);
    }
}
