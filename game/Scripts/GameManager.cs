using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Services;
using Platform.Timing;
using Platform.Tweening;
using Quillon;

/// <summary>
/// Runs one level: brings the character groups in one after another, turns touches into grabs,
/// drags and throws, counts finished turns and starts the end of the level.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    private static readonly WaitSeconds OneSecond = new(1f);
    private static readonly WaitSeconds TwoSeconds = new(2f);

    // How far the hand moves toward the dragged point at each drag event.
    private const float DragFollow = 0.1f;

    public SceneObject? waterParticle;
    public SceneObject? winParticle;
    public Level level = null!;
    public int playerCount;
    public SelectPlayer? currentSelectPlayer;

    // The group in play has had its turn ended (by a contact or a lost star); later contacts of it count for nothing.
    private bool turnEnded;

    // Where the characters of this level may be; one that leaves has missed.
    private WorldBounds world;

    // The body selected before the current touch, restored when a touch selects nothing.
    private RigidBody? rigidbodyBeforeTouch;

    // The routine that records drag deltas while a touch holds a character; the touch's end stops it.
    private Routine? dragRecording;

    // Bound once, so adding and removing the panel's listeners allocates nothing.
    private readonly Action tapStart;
    private readonly Action<Vector2> tapDrag;
    private readonly Action tapEnd;

    public GameManager()
    {
        tapStart = TapStart;
        tapDrag = TapDrag;
        tapEnd = TapEnd;
    }

    private IHaptics Haptics => Engine.Current.Services.Haptics;

    protected override void OnCreated()
    {
        Engine.Current.Clock.TargetFrameRate = 60;
        LevelManager.Instance.CreateLevel();
        FindObjects();
    }

    public void FindObjects() => level = FindFirst<Level>()!;

    protected override void OnFirstFrame()
    {
        world = WorldBounds.Of(level);
        StartPlayer();
    }

    // A character flung out of the world (or out of the simulation) would fall for ever; its turn ends as a miss.
    protected override void OnFrame()
    {
        var group = currentSelectPlayer;
        var character = group?.currentPlayer;
        if (!IsTurnOpenFor(character) || character!.links.Count == 0 || !HasLeftWorld(group!, character))
        {
            return;
        }

        character.links[0].Miss();
    }

    private bool HasLeftWorld(SelectPlayer group, Player character)
    {
        if (character.sphere.LeftSimulation || !world.Contains(character.sphere.Position))
        {
            return true;
        }

        foreach (var entry in group.characters)
        {
            if (entry.character != character)
            {
                continue;
            }

            foreach (var body in entry.rigidbodies)
            {
                if (body.LeftSimulation || !world.Contains(body.Position))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void StartPlayer()
    {
        // Every group has had its turn: there is nothing left to bring in.
        if (playerCount >= level.players.Count)
        {
            return;
        }

        currentSelectPlayer = Instantiate(level.players[playerCount]);
        currentSelectPlayer.Transform.Position = level.spawnPos.Position;
        turnEnded = false;
        EnableInput();
    }

    public void EnableInput()
    {
        var characters = currentSelectPlayer!.characters;
        for (var i = 0; i < characters.Length; i++)
        {
            characters[i].character.SceneObject.SetActive(i == 1);
        }

        // One subscription of each handler per level: a second would run it twice per touch.
        var panel = InputPanel.Instance;
        panel.OnPointerDownEvent.RemoveListener(tapStart);
        panel.OnPointerDownEvent.AddListener(tapStart);
        panel.OnDragDelta.RemoveListener(tapDrag);
        panel.OnDragDelta.AddListener(tapDrag);
        panel.OnPointerUpEvent.RemoveListener(tapEnd);
        panel.OnPointerUpEvent.AddListener(tapEnd);
    }

    public void DisableInput()
    {
        var panel = InputPanel.Instance;
        panel.OnPointerDownEvent.RemoveListener(tapStart);
        panel.OnDragDelta.RemoveListener(tapDrag);
        panel.OnPointerUpEvent.RemoveListener(tapEnd);
    }

    /// <summary>True while <paramref name="character"/> is the thrown character of the group in play and its turn has not ended.</summary>
    public bool IsTurnOpenFor(Player? character) =>
        !turnEnded
        && character is not null
        && currentSelectPlayer.Exists()
        && currentSelectPlayer.currentPlayer == character;

    public void StopPlayer()
    {
        // A turn ends once, and never after the last group.
        if (turnEnded || currentSelectPlayer is null || playerCount >= level.players.Count)
        {
            return;
        }

        turnEnded = true;
        Destroy(currentSelectPlayer);
        playerCount++;
        UIManager.Instance.AddCurrentPlayerNumber();
        if (playerCount == level.players.Count)
        {
            Win();
        }
        else
        {
            StartRoutine(Delay());
        }
    }

    public IEnumerator Delay()
    {
        yield return OneSecond;
        StartPlayer();
    }

    public void Win() => StartRoutine(WinRoutine());

    public void Lose()
    {
        if (turnEnded)
        {
            return;
        }

        UIManager.Instance.DestroyStar();

        // The last star ends the level without StopPlayer; the group's turn is over all the same.
        turnEnded = true;
    }

    public IEnumerator WinRoutine()
    {
        DisableInput();
        if (level.levelAnimator.Exists())
        {
            level.levelAnimator.Play("End");
        }

        yield return OneSecond;
        if (winParticle.Exists())
        {
            winParticle.SetActive(true);
        }

        yield return OneSecond;
        var ui = UIManager.Instance;
        ui.GameplayPanel.SetActive(false);
        ui.WinPanel.SetActive(true);
        GameSounds.Play(GameSounds.Win);
        var levels = LevelManager.Instance;
        levels.levelCount++;
        Engine.Current.Store.SetInt(GameKeys.Level, levels.levelCount);
        ui.winText.text = "Level " + levels.levelCount.ToString(CultureInfo.InvariantCulture) + " Completed";
        yield return null;
    }

    public IEnumerator GameEndRoutine()
    {
        DisableInput();
        if (level.levelAnimator.Exists())
        {
            level.levelAnimator.Play("End");
        }

        yield return TwoSeconds;
        var ui = UIManager.Instance;
        ui.GameplayPanel.SetActive(false);
        ui.LosePanel.SetActive(true);
        GameSounds.Play(GameSounds.Lose);
        ui.loseText.text = "Level " + (LevelManager.Instance.levelCount + 1).ToString(CultureInfo.InvariantCulture) + " Fa\u0131led";
        yield return null;
    }

    // Grab and drag.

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
        StopRoutine(dragRecording);
        dragRecording = StartRoutine(UpdateRoutine());
    }

    private readonly List<Transform> sourceTransforms = new();
    private readonly List<Transform> targetTransforms = new();

    public void CharacterBounds(Player character)
    {
        var selected = currentSelectPlayer!.currentPlayer!;
        character.Transform.GetHierarchy(sourceTransforms);
        selected.Transform.GetHierarchy(targetTransforms);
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
        StopRoutine(dragRecording);
        dragRecording = null;
        if (currentSelectPlayer?.currentPlayer is not null)
        {
            StartRoutine(ForcePower());
        }
    }

    public IEnumerator UpdateRoutine()
    {
        while (true)
        {
            yield return null;
            var group = currentSelectPlayer;
            var character = group?.currentPlayer;
            if (group is null || character is null || group.positions.Length == 0)
            {
                continue;
            }

            group.positions[group.posCount % group.positions.Length] = character.deltaPosition;
            group.posCount++;
            character.deltaPosition = Vector2.Zero;
        }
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
        character.targetPos = p + ((q - p) * DragFollow);
        character.sphere.MovePosition(character.targetPos);
    }

    // Throw.

    public IEnumerator ForcePower()
    {
        // The routine keeps the group and character it threw, whatever group comes in later.
        var group = currentSelectPlayer!;
        var character = group.currentPlayer!;
        var lvl = level;

        var sum = Vector2.Zero;
        foreach (var sample in group.positions)
        {
            sum += sample;
        }

        group.total = sum / group.positions.Length;
        var force = group.total / 100f;
        force.X *= lvl.forcePower.X;
        force.Y *= lvl.forcePower.Z;
        force.Y = MathF.Min(force.Y, lvl.throwClamp.Z);
        force.X = (force.X < 0f ? -1f : 1f) * MathF.Min(lvl.throwClamp.X, MathF.Abs(force.X));
        var distance = MathF.Sqrt((force.X * force.X) + (force.Y * force.Y));
        if (distance < lvl.minPower)
        {
            yield break;
        }

        if (group.state != "Catch")
        {
            yield break;
        }

        group.state = "Throw";
        Haptics.LightImpact();
        PlayWhoosh(distance, MathF.Sqrt((lvl.throwClamp.X * lvl.throwClamp.X) + (lvl.throwClamp.Z * lvl.throwClamp.Z)));
        foreach (var point in character.links)
        {
            var collider = point.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = true;
            }
        }

        distance = distance * lvl.forcePower.Y / 10f;
        distance = MathF.Min(distance, lvl.throwClamp.Y);

        var aim = lvl.aimPos.Position;
        var start = group.Transform.Position;
        force.X = (force.X * (1f - lvl.easyMod.X)) + ((aim.X - start.X) * lvl.easyMod.X);
        force.Y = (force.Y * (1f - lvl.easyMod.Y)) + ((aim.Z - start.Z) * lvl.easyMod.Y);

        var root = group.Transform;
        var throwTime = lvl.throwTime;
        root.TweenMoveX(start.X + force.X, throwTime).SetEase(Ease.Linear).SetUpdate(UpdateMode.Physics);
        root.TweenMoveZ(start.Z + MathF.Max(0f, force.Y), throwTime).SetEase(Ease.Linear).SetUpdate(UpdateMode.Physics);
        var rise = root.TweenMoveY(start.Y + distance, 0.5f * throwTime).SetEase(Ease.OutSine).SetUpdate(UpdateMode.Physics);
        yield return rise;

        character.sphere.IsKinematic = false;
        var fall = root.TweenMoveY(root.Position.Y - distance, 0.5f * throwTime).SetEase(Ease.InSine).SetUpdate(UpdateMode.Physics);
        yield return fall;

        character.sphere.AddForce(new Vector3(
            force.X * 0.5f * 5000f / throwTime,
            distance * -5000f / throwTime,
            force.Y * 0.5f * 5000f / throwTime));
    }

    // The whoosh follows the throw's reach against the farthest the level allows: a flick is a breath, a full throw a rush.
    private static void PlayWhoosh(float reach, float farthest)
    {
        var strength = farthest > 0f ? Math.Clamp(reach / farthest, 0f, 1f) : 1f;
        GameSounds.Play(GameSounds.Throw, 0.35f + (0.65f * strength), 0.85f + (0.35f * strength));
    }
}
