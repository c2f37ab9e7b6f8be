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

    // While a touch holds a character, each frame from the one after the grab writes the drag of the frame into the
    // group's ring of samples; the touch's end stops it.
    private bool recordingDrag;
    private int recordDragFrom;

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
        // Two throws can overlap (a second flick before the first has landed); both are made with the level.
        spareThrows.Push(new ThrowRoutine(this));
        spareThrows.Push(new ThrowRoutine(this));
        nextGroupDelay = new NextGroupDelay(this);
        Engine.Current.Clock.TargetFrameRate = 60;
        LevelManager.Instance.CreateLevel();
        FindObjects();
    }

    public void FindObjects() => level = FindFirst<Level>()!;

    // The end panels' texts for the level being played, made at its first frame rather than when a panel opens.
    private int endTextLevel;
    private string winText = string.Empty;
    private string loseText = string.Empty;

    protected override void OnFirstFrame()
    {
        world = WorldBounds.Of(level);
        PrepareEndTexts(LevelManager.Instance.levelCount + 1);
        StartPlayer();
    }

    private void PrepareEndTexts(int levelNumber)
    {
        if (levelNumber == endTextLevel && winText.Length > 0)
        {
            return;
        }

        var number = levelNumber.ToString(CultureInfo.InvariantCulture);
        endTextLevel = levelNumber;
        winText = "Level " + number + " Completed";
        loseText = "Level " + number + " Fa\u0131led";
    }

    // The drag of the frame is recorded first; then a character flung out of the world (or out of the
    // simulation), which would fall for ever, has its turn ended as a miss.
    protected override void OnFrame()
    {
        if (recordingDrag && Engine.Current.Clock.FrameCount >= recordDragFrom)
        {
            RecordDrag();
        }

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
            RunRoutine(Delay());
        }
    }

    // A turn ends at most once a second (the next group comes a second later), so one delay object serves them all.
    private NextGroupDelay? nextGroupDelay;

    /// <summary>Waits a second, then brings the next group in.</summary>
    public IEnumerator Delay()
    {
        if (nextGroupDelay is not { Waiting: false })
        {
            nextGroupDelay = new NextGroupDelay(this);
        }

        nextGroupDelay.Begin();
        return nextGroupDelay;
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
        PrepareEndTexts(levels.levelCount);
        ui.winText.text = winText;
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
        PrepareEndTexts(LevelManager.Instance.levelCount + 1);
        ui.loseText.text = loseText;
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

        group.positions[group.posCount % group.positions.Length] = character.deltaPosition;
        group.posCount++;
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
        character.targetPos = p + ((q - p) * DragFollow);
        character.sphere.MovePosition(character.targetPos);
    }

    // Throw.

    // Throws ready for reuse: a throw runs as a routine of its own, and one may still be in flight when the next begins.
    private readonly Stack<ThrowRoutine> spareThrows = new();

    /// <summary>
    /// The throw of the character the touch held, as a stepped routine: it takes the drag samples' mean as the
    /// flick, gives up on a weak one or when nothing was caught, then moves the group out along x and z while it
    /// rises and, once the rise ends, falls with the hand let go, and finally pushes the hand along the flick.
    /// </summary>
    public IEnumerator ForcePower()
    {
        if (!spareThrows.TryPop(out var routine))
        {
            routine = new ThrowRoutine(this);
        }

        routine.Begin(currentSelectPlayer!, level);
        return routine;
    }

    // The whoosh follows    // The whoosh follows the throw's reach against the farthest the level allows: a flick is a breath, a full throw a rush.
    private static void PlayWhoosh(float reach, float farthest)
    {
        var strength = farthest > 0f ? Math.Clamp(reach / farthest, 0f, 1f) : 1f;
        GameSounds.Play(GameSounds.Throw, 0.35f + (0.65f * strength), 0.85f + (0.35f * strength));
    }

    /// <summary>
    /// One throw, stepped by hand so that the object is reused: it goes back to the manager's spares when the
    /// scheduler disposes of it (the throw ended or was stopped). Its waits are on recycled tweens, through a wait
    /// object of its own, so a throw allocates nothing once the spares and the pools have grown.
    /// </summary>
    private sealed class ThrowRoutine : IEnumerator, IDisposable
    {
        private readonly GameManager manager;
        private readonly TweenWait wait = new();
        private SelectPlayer group = null!;
        private Player character = null!;
        private Level lvl = null!;
        private Vector2 force;
        private float distance;
        private float throwTime;
        private int step;
        private bool inUse;

        public ThrowRoutine(GameManager manager) => this.manager = manager;

        public object? Current { get; private set; }

        public void Begin(SelectPlayer thrown, Level played)
        {
            // The routine keeps the group and character it threw, whatever group comes in later.
            group = thrown;
            character = thrown.currentPlayer!;
            lvl = played;
            step = 0;
            Current = null;
            inUse = true;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    return Launch();
                case 1:
                    character.sphere.IsKinematic = false;
                    var root = group.Transform;
                    wait.Tween = root.StartMoveY(root.Position.Y - distance, 0.5f * throwTime, Ease.InSine, UpdateMode.Physics);
                    Current = wait;
                    return true;
                case 2:
                    character.sphere.AddForce(new Vector3(
                        force.X * 0.5f * 5000f / throwTime,
                        distance * -5000f / throwTime,
                        force.Y * 0.5f * 5000f / throwTime));
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (!inUse)
            {
                return;
            }

            inUse = false;
            group = null!;
            character = null!;
            lvl = null!;
            wait.Tween = default;
            Current = null;
            manager.spareThrows.Push(this);
        }

        // The flick, and the rise with the move out: false when the flick is too weak or nothing was caught.
        private bool Launch()
        {
            var sum = Vector2.Zero;
            foreach (var sample in group.positions)
            {
                sum += sample;
            }

            group.total = sum / group.positions.Length;
            force = group.total / 100f;
            force.X *= lvl.forcePower.X;
            force.Y *= lvl.forcePower.Z;
            force.Y = MathF.Min(force.Y, lvl.throwClamp.Z);
            force.X = (force.X < 0f ? -1f : 1f) * MathF.Min(lvl.throwClamp.X, MathF.Abs(force.X));
            distance = MathF.Sqrt((force.X * force.X) + (force.Y * force.Y));
            if (distance < lvl.minPower)
            {
                return false;
            }

            if (group.state != "Catch")
            {
                return false;
            }

            group.state = "Throw";
            manager.Haptics.LightImpact();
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
            throwTime = lvl.throwTime;
            root.StartMoveX(start.X + force.X, throwTime, Ease.Linear, UpdateMode.Physics);
            root.StartMoveZ(start.Z + MathF.Max(0f, force.Y), throwTime, Ease.Linear, UpdateMode.Physics);
            wait.Tween = root.StartMoveY(start.Y + distance, 0.5f * throwTime, Ease.OutSine, UpdateMode.Physics);
            Current = wait;
            return true;
        }
    }

    // What a throw yields to wait for its rise or its fall.
    private sealed class TweenWait : IRoutineWait
    {
        public TweenHandle Tween;

        public bool KeepWaiting => Tween.IsActive;
    }

    // The routine of Delay, stepped by hand so that it is reused: a second's wait, then the next group.
    private sealed class NextGroupDelay : IEnumerator, IDisposable
    {
        private readonly GameManager manager;
        private int step;

        public NextGroupDelay(GameManager manager) => this.manager = manager;

        public bool Waiting { get; private set; }

        public object? Current { get; private set; }

        public void Begin()
        {
            step = 0;
            Current = null;
            Waiting = true;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = OneSecond;
                    return true;
                case 1:
                    Current = null;
                    Waiting = false;
                    manager.StartPlayer();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Waiting = false;
    }
}
