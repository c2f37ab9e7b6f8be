namespace Platform.Physics;

// Potential pairs: the dynamic tree's set of pairs is sized to its pairs between steps (PairSlots), and within a step
// Jitter's narrow phase walks only the pairs it goes on to test (PairScreen).
public sealed partial class PhysicsWorld
{
    private readonly PairScreen _pairScreen;

    internal PairScreen PairScreen => _pairScreen;

    /// <summary>From Jitter's pre-step: the narrow phase comes next, and nothing but it until the first substep.</summary>
    internal void BeginNarrowPhase()
    {
        _pairScreen.Open();
        _filter.InNarrowPhase = true;
    }

    /// <summary>From the first substep on (and should the step fail): the tree has its own pairs back.</summary>
    internal void EndNarrowPhase()
    {
        _filter.InNarrowPhase = false;
        _pairScreen.Close();
    }
}
