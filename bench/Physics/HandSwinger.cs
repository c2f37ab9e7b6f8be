using Platform.Scene;

namespace Bench.Physics;

/// <summary>Moves the ragdolls' kinematic hands by code every physics step, the way a tween would.</summary>
public sealed class HandSwinger : Behaviour
{
    private int _step;

    public Transform[] hands = Array.Empty<Transform>();

    protected internal override void OnPhysicsStep()
    {
        _step++;
        for (var i = 0; i < hands.Length; i++)
        {
            hands[i].Position = RagdollLayout.HandPosition(i, _step);
        }
    }
}
