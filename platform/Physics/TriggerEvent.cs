namespace Platform.Physics;

/// <summary>A queued trigger notification; they are sent after detection so handlers may change the world freely.</summary>
internal readonly struct TriggerEvent
{
    public TriggerEvent(in TriggerPair pair, bool enter)
    {
        Pair = pair;
        Enter = enter;
    }

    public TriggerPair Pair { get; }

    public bool Enter { get; }
}
