using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Physics;

/// <summary>Writes the trigger steps its object receives, as "enter:Tag" and "exit:Tag" of the other collider's object.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Entries { get; } = new();

    public List<Collider> Others { get; } = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries.Add("enter:" + other.Tag);
        Others.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Entries.Add("exit:" + other.Tag);
        Others.Add(other);
    }
}
