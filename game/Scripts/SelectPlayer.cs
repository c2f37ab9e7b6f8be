using System.Numerics;
using Platform.Physics;
using Platform.Scene;

/// <summary>A character group: the variants of one ragdoll, the grab selection and the drag samples.</summary>
public class SelectPlayer : Behaviour
{
    public RigidBody? currentRigidbody;
    public Player? currentPlayer;
    public Vector2[] positions = Array.Empty<Vector2>();
    public int posCount;
    public Player leftHand = null!;
    public Player rightHand = null!;
    public Vector2 total;
    public string state = "Idle";
    public Characters[] characters = Array.Empty<Characters>();
}
