/*
 * Turns the input panel's touch events into a grab, a pull on the hand and a throw of the group in
 * play. TapStart raycasts for a body, and WhichCharacter maps it to one variant, shows that one
 * and starts the recording. TapDrag leaves its delta on the character, where RecordDrag collects
 * it once per frame into the group's ring. TapEnd stops the recording and starts ForcePower, which
 * averages that ring and goes on only if the state is "Catch".
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

// The game manager's grab and drag: a press picks the character under it, a drag moves its hand, a release throws.
public partial class GameManager
{
    public void TapStart()
    {
        var group = currentSelectPlayer;
        var camera = Camera.Main;
        if (group is null || camera is null)
        {
            return;
        }

        var engine = Engine.Current;
        var ray = camera.ScreenPointToRay(engine.Pointer.Position);
        if (!PhysicsWorld.Of(engine).Raycast(ray, 100f, out var hit))
        {
            return;
        }

        if (hit.Collider.GetComponent<RigidBody>() is null)
        {
            return;
        }

        rigidbodyBeforeTouch = group.currentRigidbody;
        // The collider's attached body comes first; without one, the body on the parent object is
        // used, and null then matches no listed body.
        group.currentRigidbody = hit.Collider.AttachedRigidBody ?? hit.Collider.Transform.Parent?.SceneObject.GetComponent<RigidBody>();
        WhichCharacter();
        if (group.currentPlayer is not null)
        {
            Haptics.LightImpact();
            GameSounds.Play(GameSounds.Grab);
            group.state = "Catch";
        }
    }

    public void WhichCharacter()
    {
        var group = currentSelectPlayer!;
        var characters = group.characters;
        for (var i = 0; i < characters.Length; i++)
        {
            foreach (var body in characters[i].rigidbodies)
            {
                if (body == group.currentRigidbody)
                {
                    group.currentPlayer = characters[i].character;
                }
            }
        }

        // A touch that selects nothing, before anything was selected, changes nothing.
        if (group.currentPlayer is null)
        {
            group.currentRigidbody = rigidbodyBeforeTouch;
            return;
        }

        for (var k = 0; k < characters.Length; k++)
        {
            if (characters[k].character == group.currentPlayer)
            {
                // Variant 1 is the one EnableInput shows, so it keeps its own pose; another
                // variant, say 2, takes the pose of variant 0 before it is shown.
                if (k != 1)
                {
                    CharacterBounds(characters[0].character);
                }

                characters[k].character.SceneObject.SetActive(true);
            }
            else
            {
                characters[k].character.SceneObject.SetActive(false);
            }
        }

        // One touch at a time holds a character, so one recording runs at a time.
        recordingDrag = true;
        recordDragFrom = Engine.Current.Clock.FrameCount + 1;
    }

    private readonly List<Transform> sourceTransforms = new();
    private readonly List<Transform> targetTransforms = new();

    public void CharacterBounds(Player character)
    {
        var selected = currentSelectPlayer!.currentPlayer!;
        character.Transform.GetHierarchy(sourceTransforms);
        selected.Transform.GetHierarchy(targetTransforms);
        // Transforms pair up by their place in the hierarchy, so both variants need the same
        // order; the shorter list ends the copy.
        for (var i = 0; i < sourceTransforms.Count && i < targetTransforms.Count; i++)
        {
            targetTransforms[i].Position = sourceTransforms[i].Position;
            targetTransforms[i].Rotation = sourceTransforms[i].Rotation;
        }
    }

    public void TapDrag(Vector2 delta)
    {
        var character = currentSelectPlayer?.currentPlayer;
        if (character is null)
        {
            return;
        }

        character.deltaPosition = delta;
        MovementSpecificArm();
    }

    public void TapEnd()
    {
        recordingDrag = false;
        if (currentSelectPlayer?.currentPlayer is not null)
        {
            RunRoutine(ForcePower());
        }
    }

    private void RecordDrag()
    {
        var group = currentSelectPlayer;
        var character = group?.currentPlayer;
        if (group is null || character is null || group.positions.Length == 0)
        {
            return;
        }

        // The ring overwrites its oldest sample: with 5 slots and posCount 7, slot 2 is written.
        group.positions[group.posCount % group.positions.Length] = character.deltaPosition;
        group.posCount++;
        // Cleared so that a frame without a drag event records zero, which lowers the mean the
        // throw uses.
        character.deltaPosition = Vector2.Zero;
    }

    public void MovementSpecificArm()
    {
        var group = currentSelectPlayer!;
        if (!group.currentRigidbody.Exists())
        {
            return;
        }

        var character = group.currentPlayer!;
        var p = character.sphere.Position;
        var s = level.sensivity;
        var q = p + new Vector3(s * character.deltaPosition.X / 100f, s * character.deltaPosition.Y / 100f, 0f);
        // With s = 2 and a delta X of 50, q lies 1 unit from p and the hand's target 0.1 unit; z
        // stays unchanged.
        character.targetPos = p + ((q - p) * DragFollow);
        character.sphere.MovePosition(character.targetPos);
    }
}
