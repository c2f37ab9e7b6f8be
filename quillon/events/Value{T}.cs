/// <summary>
/// One value with the value it held before the last assignment, change listeners, and an optional filter that may
/// adjust or refuse each new value.
/// </summary>
/// <remarks>
/// Every setter shifts the held value into <see cref="PreviousValue"/>, stores the new one and passes it through
/// the filter; they differ only in when listeners hear of it: <see cref="Set"/> when the value changed,
/// <see cref="SetAndForceUpdate"/> always, <see cref="SetAndDontUpdate"/> never. Equality is
/// <see cref="EqualityComparer{T}.Default"/> asked of the previous value; two absent values are equal. The
/// listener list follows the rules of <see cref="Message"/>. One thread; nothing is locked.
/// </remarks>
public class Value<T>
{
    private Action<T>? set;
    private Filter? filter;
    private T currentValue;
    private T previousValue;

    /// <summary>Holds T's default as both the current and the previous value.</summary>
    public Value()
    {
        currentValue = default!;
        previousValue = default!;
    }

    /// <summary>Holds <paramref name="initialValue"/> as both the current and the previous value.</summary>
    public Value(T initialValue)
    {
        currentValue = initialValue;
        previousValue = initialValue;
    }

    /// <summary>Given the value held so far and the one being set, returns the value to store; returning <paramref name="previousValue"/> refuses the change.</summary>
    public delegate T Filter(T previousValue, T newValue);

    /// <summary>The value now held.</summary>
    public T CurrentValue => currentValue;

    /// <summary>The value held before the last setter call.</summary>
    public T PreviousValue => previousValue;

    /// <summary>The value now held.</summary>
    public T Get() => currentValue;

    /// <summary>The value held before the last setter call.</summary>
    public T GetPreviousValue() => previousValue;

    /// <summary>Appends a listener that receives each stored (filtered) value it is told of.</summary>
    public void AddChangeListener(Action<T> callback) => set += callback;

    /// <summary>Removes the last occurrence of <paramref name="callback"/>.</summary>
    public void RemoveChangeListener(Action<T> callback) => set -= callback;

    /// <summary>Installs the filter every setter passes new values through; null removes it.</summary>
    public void SetFilter(Filter? newFilter) => filter = newFilter;

    /// <summary>Stores <paramref name="value"/> (filtered) and tells the listeners if the stored value differs from the previous one.</summary>
    public void Set(T value)
    {
        Assign(value);
        var listeners = set;
        if (listeners is not null && !EqualityComparer<T>.Default.Equals(previousValue, currentValue))
        {
            listeners(currentValue);
        }
    }

    /// <summary>Stores <paramref name="value"/> (filtered) and tells the listeners, changed or not.</summary>
    public void SetAndForceUpdate(T value)
    {
        Assign(value);
        set?.Invoke(currentValue);
    }

    /// <summary>Stores <paramref name="value"/> (filtered) without telling anyone.</summary>
    public void SetAndDontUpdate(T value) => Assign(value);

    /// <summary>False while the held value is absent; otherwise whether it equals <paramref name="value"/>.</summary>
    public bool Is(T value) => currentValue is not null && EqualityComparer<T>.Default.Equals(currentValue, value);

    // A failing filter leaves the previous value shifted and the raw value stored, and the failure reaches the caller.
    private void Assign(T value)
    {
        previousValue = currentValue;
        currentValue = value;
        if (filter is { } f)
        {
            currentValue = f(previousValue, value);
        }
    }
}
