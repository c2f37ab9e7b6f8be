/// <summary>
/// Adds to and removes from a delegate field by compare-and-swap, repeated until no other thread changed the field in
/// between, so additions and removals made from several threads at once are not lost.
/// </summary>
internal static class CallbackList
{
    /// <summary>Appends <paramref name="callback"/> to the list in <paramref name="field"/>.</summary>
    public static void Add<TDelegate>(ref TDelegate? field, TDelegate callback)
        where TDelegate : Delegate => Swap(ref field, callback, Delegate.Combine);

    /// <summary>Removes the last occurrence of <paramref name="callback"/> from the list in <paramref name="field"/>.</summary>
    public static void Remove<TDelegate>(ref TDelegate? field, TDelegate callback)
        where TDelegate : Delegate => Swap(ref field, callback, Delegate.Remove);

    /// <summary>
    /// Calls <paramref name="listeners"/> and then records the game clock in <paramref name="time"/>; without
    /// listeners nothing runs and the time keeps its value.
    /// </summary>
    public static void Tell(Action? listeners, ref float time)
    {
        if (listeners is not null)
        {
            listeners();
            time = GameClock.Now;
        }
    }

    // The static method groups above are cached by the compiler, so a swap allocates only the new list.
    private static void Swap<TDelegate>(ref TDelegate? field, TDelegate callback, Func<Delegate?, Delegate?, Delegate?> change)
        where TDelegate : Delegate
    {
        var current = Volatile.Read(ref field);
        while (true)
        {
            var changed = (TDelegate?)change(current, callback);
            var seen = Interlocked.CompareExchange(ref field, changed, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }

            current = seen;
        }
    }
}
