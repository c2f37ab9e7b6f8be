using Platform.Scene;

namespace Platform.Physics;

/// <summary>One overlap a trigger is in, with the tracker pass that last saw it.</summary>
internal struct TriggerPair
{
    public Collider First;
    public Collider Second;

    // The attached bodies' objects at the start of the overlap, so the exit still reaches them after a collider has gone.
    public SceneObject? FirstBodyObject;
    public SceneObject? SecondBodyObject;

    public int LastSeenPass;
}
