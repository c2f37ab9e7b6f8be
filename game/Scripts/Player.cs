/*
 * Ties a character to its hand triggers: the first frame gathers the LinkagePoints in its
 * hierarchy, makes itself their owner and switches their colliders off.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scene;

/// <summary>A ragdoll character: the hand body the drag moves and its linkage points.</summary>
public class Player : Behaviour
{
    public RigidBody sphere = null!;
    public Vector2 deltaPosition;
    public Vector3 targetPos;
    public List<LinkagePoint> links = new();

    protected override void OnFirstFrame()
    {
        links = new List<LinkagePoint>();
        GetComponentsInChildren(links);
        foreach (var point in links)
        {
            // LinkagePoint's Miss and JointList use this owner without a null check.
            point.currentCharacter = this;
            var collider = point.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = false;
            }
        }
    }
}
