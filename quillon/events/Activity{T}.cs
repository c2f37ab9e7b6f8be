using Platform.Diagnostics;

/// <summary>
/// An <see cref="Activity"/> that carries a parameter chosen at start (a target, a speed): the start tryers are asked
/// with the proposed parameter, the stop tryers with the current one. A start is always refused while active.
/// </summary>
public class Activity<T>
{
    private ActivityTryerDelegate? StartTryers;
    private ActivityTryerDelegate? StopTryers;
    private Action? StartCallbacks;
    private Action? StopCallbacks;
    private T parameter = default!;
    private bool isActive;
    private float lastStartTime;
    private float lastEndTime;

    /// <summary>A predicate asked with a parameter: true approves.</summary>
    public delegate bool ActivityTryerDelegate(T parameter);

    /// <summary>Game-clock seconds at which the last start's listeners finished; 0 until a start had listeners.</summary>
    public float LastStartTime => lastStartTime;

    /// <summary>Game-clock seconds at which the last stop's listeners finished; 0 until a stop had listeners.</summary>
    public float LastEndTime => lastEndTime;

    /// <summary>Whether the activity is running.</summary>
    public bool IsActive => isActive;

    /// <summary>The parameter of the last successful start; kept after a stop; T's default before any start.</summary>
    public T Parameter => parameter;

    /// <summary>Replaces the start tryers with <paramref name="tryer"/> (which may combine several, or be null).</summary>
    public void SetStartTryer(ActivityTryerDelegate? tryer) => StartTryers = tryer;

    /// <summary>Replaces the stop tryers with <paramref name="tryer"/> (which may combine several, or be null).</summary>
    public void SetStopTryer(ActivityTryerDelegate? tryer) => StopTryers = tryer;

    public void AddStartListener(Action listener) => CallbackList.Add(ref StartCallbacks, listener);

    public void RemoveStartListener(Action listener) => CallbackList.Remove(ref StartCallbacks, listener);

    public void AddStopListener(Action listener) => CallbackList.Add(ref StopCallbacks, listener);

    public void RemoveStopListener(Action listener) => CallbackList.Remove(ref StopCallbacks, listener);

    /// <summary>
    /// Starts with <paramref name="newParameter"/> if inactive and the start tryers approve it; a refusal leaves
    /// <see cref="Parameter"/> as it was. Without a start tryer the start is refused with a warning.
    /// </summary>
    public bool TryStart(T newParameter)
    {
        if (isActive)
        {
            return false;
        }

        if (StartTryers is null)
        {
            Log.Warning(Activity.NoTryerWarning);
            return false;
        }

        if (!CallStartApprovers(newParameter))
        {
            return false;
        }

        Begin(newParameter);
        return true;
    }

    /// <summary>Starts with <paramref name="newParameter"/> without asking the tryers; ignored while active.</summary>
    public void ForceStart(T newParameter)
    {
        if (!isActive)
        {
            Begin(newParameter);
        }
    }

    /// <summary>Stops if active and the stop tryers approve the current parameter; without a stop tryer it stays active.</summary>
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

    private bool CallStartApprovers(T newParameter) => Approve(StartTryers, newParameter);

    private bool CallStopApprovers() => Approve(StopTryers, parameter);

    private static bool Approve(ActivityTryerDelegate? tryers, T value)
    {
        if (tryers is { HasSingleTarget: true })
        {
            return tryers(value);
        }

        foreach (var tryer in Delegate.EnumerateInvocationList(tryers))
        {
            if (!tryer(value))
            {
                return false;
            }
        }

        return true;
    }

    private void Begin(T newParameter)
    {
        parameter = newParameter;
        isActive = true;
        CallbackList.Tell(StartCallbacks, ref lastStartTime);
    }

    private void End()
    {
        isActive = false;
        CallbackList.Tell(StopCallbacks, ref lastEndTime);
    }
}
