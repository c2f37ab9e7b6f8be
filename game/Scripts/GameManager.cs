using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Scene;
using Platform.Services;
using Platform.Timing;
using Quillon;

/// <summary>
/// Runs one level: brings the character groups in one after another, turns touches into grabs,
/// drags and throws, counts finished turns and starts the end of the level.
/// </summary>
public partial class GameManager : MonoSingleton<GameManager>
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
}
