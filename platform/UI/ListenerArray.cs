namespace Platform.UI;

/// <summary>
/// Copy-on-write listener arrays: adding or removing builds a new array, so raising walks a snapshot and
/// allocates nothing, and listeners may change the list while it is raised.
/// </summary>
internal static class ListenerArray
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TDelegate[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        return next;
    }

    /// <summary>The array without any copy of <paramref name="listener"/> (the same array when there is none).</summary>
    public static TDelegate[] Remove<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var keep = 0;
        foreach (var l in listeners)
        {
            if (!l.Equals(listener))
            {
                keep++;
            }
        }

        if (keep == listeners.Length)
        {
            return listeners;
        }

        var next = new TDelegate[keep];
        var i = 0;
        foreach (var l in listeners)
        {
            if (!l.Equals(listener))
            {
                next[i++] = l;
            }
        }

        return next;
    }
}
