using Platform.Physics;

/// <summary>One variant of a group: the character and the bodies whose touch selects it.</summary>
[Serializable]
public class Characters
{
    public List<RigidBody> rigidbodies = new();
    public Player character = null!;
}
