using Platform.Physics;
using Platform.Scene;

namespace Platform.Tests.Integration;

/// <summary>A game-side behaviour that writes down the tags of the colliders its object's triggers meet and leave.</summary>
public sealed class TriggerLog : Behaviour
{
    public List<string> Entered { get; } = new();

    public List<string> Exited { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.Tag);

    protected internal override void OnTriggerExit(Collider other) => Exited.Add(other.Tag);
}
