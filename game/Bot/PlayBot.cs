using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

/// <summary>
/// Plays the game through the pointer, the way a person does: it presses on a limb of the shown
/// character at its screen position, drags over several frames, releases, and presses the end
/// panel's button. Call <see cref="BeforeFrame"/> before each frame; it writes the engine's pointer.
/// </summary>
public sealed class PlayBot
{
    /// <summary>How the bot throws.</summary>
    public enum Goal
    {
        /// <summary>Aim every throw at the level's aim point.</summary>
        Win,

        /// <summary>Throw every group backwards so it lands on the ground.</summary>
        Lose,
    }

    // Frames a new group hangs before the bot grabs it, tried in turn after misses.
    private static readonly int[] HangFrames = [10, 60, 120];
    private const int OutcomeTimeoutFrames = 60 * 6;
    private const float LoseDragPerFrame = -120f;

    // How far above its lowest a moving surface may be when the hands arrive and still be met.
    private const float ReachableRise = 0.15f;

    // The radius of a hand's linkage point: it touches a surface this far before its centre gets there.
    private const float HandRadius = 0.28f;

    private readonly Engine _engine;
    private readonly SceneLookup<GameManager> _game;
    private readonly SceneLookup<UIManager> _ui;
    private readonly TargetTracker _target = new();
    private SelectPlayer? _shownGroup;
    private int _groupFrames;
    private int _hangChoice;
    private Level? _playedLevel;
    private float _releaseTime;
    private float _contactDelay;
    private Phase _phase = Phase.Waiting;
    private int _frames;
    private Vector2 _pointer;
    private Vector2 _dragPerFrame;
    private int _dragFrames;
    private SelectPlayer? _group;
    private int _playerCountAtThrow;
    private int _healthAtThrow;

    public PlayBot(Engine engine, Goal goal)
    {
        _engine = engine;
        _game = new SceneLookup<GameManager>(engine);
        _ui = new SceneLookup<UIManager>(engine);
        Mode = goal;

        // The bot knows how to play: the first-level hint stays away (it decides at the level's first frame).
        engine.Store.SetInt(GameKeys.HintSeen, 1);
    }

    private enum Phase
    {
        Waiting,
        Dragging,
        Releasing,
        Watching,
        PressingButton,
        ReleasingButton,
    }

    public Goal Mode { get; set; }

    /// <summary>When set, the bot only watches: the pointer stays up (for measuring idle play).</summary>
    public bool Passive { get; set; }

    /// <summary>Throws made so far.</summary>
    public int Throws { get; private set; }

    /// <summary>Forgets the throw in progress, as after a scene load.</summary>
    public void Reset()
    {
        _phase = Phase.Waiting;
        _frames = 0;
        _group = null;
        _engine.Pointer.IsPressed = false;
    }

    /// <summary>Decides what the pointer does in the coming frame.</summary>
    public void BeforeFrame()
    {
        var pointer = _engine.Pointer;
        _frames++;
        if (Passive)
        {
            pointer.IsPressed = false;
            return;
        }

        var game = _game.Get();
        var ui = _ui.Get();
        if (game is null || ui is null)
        {
            pointer.IsPressed = false;
            _phase = Phase.Waiting;
            _frames = 0;
            return;
        }

        if (game.level.Exists())
        {
            _target.Observe(game.level, _engine.Clock.Time);
            if (!ReferenceEquals(game.level, _playedLevel))
            {
                _playedLevel = game.level;
                _hangChoice = 0;
                _contactDelay = 0f;
            }
        }

        switch (_phase)
        {
            case Phase.Waiting:
                pointer.IsPressed = false;
                if (EndPanelButton(ui) is { } button && _frames > 30)
                {
                    _pointer = button;
                    Move(pointer, _pointer);
                    _phase = Phase.PressingButton;
                    break;
                }

                if (!ReferenceEquals(game.currentSelectPlayer, _shownGroup))
                {
                    _shownGroup = game.currentSelectPlayer;
                    _groupFrames = 0;
                }

                _groupFrames++;
                if (_groupFrames < HangFrames[_hangChoice] || !game.currentSelectPlayer.Exists() || ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf)
                {
                    break;
                }

                // Press at once, on the pose the planning saw; a limb swings away within a frame or two.
                if (PlanThrow(game, out var press))
                {
                    _group = game.currentSelectPlayer;
                    _pointer = press;
                    Move(pointer, _pointer);
                    pointer.IsPressed = true;
                    _dragFrames = 0;
                    _phase = Phase.Dragging;
                }

                break;

            case Phase.Dragging:
                _pointer += _dragPerFrame;
                Move(pointer, _pointer);
                if (++_dragFrames >= (_group?.positions.Length ?? 8) + 2)
                {
                    _phase = Phase.Releasing;
                }

                break;

            case Phase.Releasing:
                pointer.IsPressed = false;
                Throws++;
                _releaseTime = _engine.Clock.Time;
                _playerCountAtThrow = game.playerCount;
                _healthAtThrow = ui.health;
                _frames = 0;
                _phase = Phase.Watching;
                break;

            case Phase.Watching:
                var missed = ui.health < _healthAtThrow;
                var placed = !missed && game.playerCount != _playerCountAtThrow;
                if (missed && Mode == Goal.Win)
                {
                    // How a throw flies depends on how the ragdoll swings when it is grabbed, and a group comes
                    // in with the same pose every time: after a miss the next group hangs for another while.
                    _hangChoice = (_hangChoice + 1) % HangFrames.Length;
                }

                if (placed && _target.IsMoving)
                {
                    LearnContactDelay(game.level, _engine.Clock.Time - _releaseTime);
                }

                if (missed || placed || ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf || _frames > OutcomeTimeoutFrames)
                {
                    _frames = 0;
                    _phase = Phase.Waiting;
                }

                break;

            case Phase.PressingButton:
                pointer.IsPressed = true;
                _phase = Phase.ReleasingButton;
                break;

            case Phase.ReleasingButton:
                pointer.IsPressed = false;
                _frames = 0;
                _phase = Phase.Waiting;
                break;
        }
    }

    private static void Move(Platform.Input.PointerState pointer, Vector2 position)
    {
        pointer.Position = position;
        pointer.IsPresent = true;
    }

    /// <summary>The centre of the shown end panel's button, in screen pixels.</summary>
    private static Vector2? EndPanelButton(UIManager ui)
    {
        var panel = ui.WinPanel.ActiveSelf ? ui.WinPanel : ui.LosePanel.ActiveSelf ? ui.LosePanel : null;
        var button = panel?.GetComponentInChildren<Button>();
        var rect = button?.GetComponent<RectTransform>();
        return rect is null ? null : rect.ScreenRect.Center;
    }

    private readonly List<RigidBody> _bodies = new();

    private List<RigidBody> BodiesBySize(List<RigidBody> bodies)
    {
        _bodies.Clear();
        _bodies.AddRange(bodies);
        _bodies.Sort(static (a, b) => b.Mass.CompareTo(a.Mass));
        return _bodies;
    }

    /// <summary>
    /// The screen point of the first body of <paramref name="order"/> whose ray from the camera meets a body of
    /// <paramref name="entry"/> before anything else; bodies switched off or behind the camera are passed over.
    /// </summary>
    internal static bool TryFindPressPoint(Engine engine, Camera camera, Characters entry, List<RigidBody> order, out Vector2 press)
    {
        var physics = PhysicsWorld.Of(engine);
        for (var i = 0; i < order.Count; i++)
        {
            var body = order[i];
            if (!body.Exists() || !body.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(body.Position);
            if (screen.Z <= 0f)
            {
                continue;
            }

            var candidate = new Vector2(screen.X, screen.Y);
            if (physics.Raycast(camera.ScreenPointToRay(candidate), 100f, out var hit)
                && entry.rigidbodies.Contains(hit.Collider.AttachedRigidBody!))
            {
                press = candidate;
                return true;
            }
        }

        press = default;
        return false;
    }

    private bool PlanThrow(GameManager game, out Vector2 press)
    {
        press = default;
        var group = game.currentSelectPlayer!;
        var camera = Camera.Main;
        if (camera is null || group.characters.Length < 2)
        {
            return false;
        }

        // Touch a body that keeps the shown variant selected: the entry whose character is shown.
        var shown = group.currentPlayer ?? group.characters[1].character;
        Characters? entry = null;
        foreach (var e in group.characters)
        {
            if (e.character == shown)
            {
                entry = e;
            }
        }

        if (entry is null)
        {
            return false;
        }

        // The drag's mean per frame becomes the throw: aim it so the group lands on the aim point
        // whatever the aim assist does, or throw backwards so it misses everything.
        var level = game.level;
        Vector2 panelPerFrame;
        if (Mode == Goal.Win)
        {
            if (!AimForWin(level, group, out var force))
            {
                return false;
            }

            panelPerFrame = new Vector2(
                level.forcePower.X == 0f ? 0f : force.X * 100f / level.forcePower.X,
                level.forcePower.Z == 0f ? 0f : force.Y * 100f / level.forcePower.Z);
        }
        else
        {
            panelPerFrame = new Vector2(0f, LoseDragPerFrame);
        }

        // Big bodies first: they are the easiest to hit.
        if (!TryFindPressPoint(_engine, camera, entry, BodiesBySize(entry.rigidbodies), out press))
        {
            return false;
        }

        _dragPerFrame = panelPerFrame * (_engine.Screen.Width / 1536f);
        return true;
    }

    /// <summary>
    /// The throw (sideways, forwards) that lands the group where the hands meet the link surface. A still aim
    /// point is thrown at directly. A moving one is led: the hands should meet it where it will be when they
    /// arrive, and a surface that also rises is met when it comes down to its lowest. The aim assist pulls the
    /// throw towards where the aim point is at the release, so the drag allows for that pull. False while the
    /// bot is still waiting for its moment.
    /// </summary>
    private bool AimForWin(Level level, SelectPlayer group, out Vector2 force)
    {
        force = default;
        var start = group.Transform.Position;
        var now = _engine.Clock.Time;
        var releaseIn = (group.positions.Length + 3) / 60f;
        if (!_target.TryPredict(now, releaseIn, out var aimAtRelease))
        {
            return false;
        }

        var landing = aimAtRelease;
        if (_target.IsMoving)
        {
            var delay = ContactDelay(level, start, aimAtRelease);
            if (!_target.TryPredict(now, releaseIn + delay, out var aimAtContact)
                || aimAtContact.Y > _target.LowestY + ReachableRise)
            {
                return false;
            }

            // The flight moves sideways at an even pace: to be over the meeting point when the hands get
            // there, the whole flight goes that much further out.
            landing = new Vector3(start.X + ((aimAtContact.X - start.X) * level.throwTime / delay), aimAtContact.Y, aimAtContact.Z);
        }

        // Landing = start + force × (1 − assist) + (aim at release − start) × assist, solved for the force.
        var assist = level.easyMod;
        force = new Vector2(
            Unassisted(landing.X - start.X, aimAtRelease.X - start.X, assist.X),
            Unassisted(landing.Z - start.Z, aimAtRelease.Z - start.Z, assist.Y));
        return true;
    }

    /// <summary>
    /// Seconds from the release until the hands meet the moving surface: what the last throws at it took, or
    /// before the first, a guess from how far along the flight the front of the surface lies.
    /// </summary>
    private float ContactDelay(Level level, Vector3 start, Vector3 aim)
    {
        if (_contactDelay > 0f)
        {
            return _contactDelay;
        }

        var front = level.aimPos.Parent?.SceneObject.GetComponent<Collider>() is { } surface ? surface.Bounds.Min.Z - HandRadius : aim.Z;
        var span = aim.Z - start.Z;
        var share = span > 0.1f ? Math.Clamp((front - start.Z) / span, 0.25f, 1f) : 1f;
        // The hands swing out ahead of the group, so they get there a little sooner than it would.
        return share * level.throwTime * 0.9f;
    }

    /// <summary>After a turn that cost no star, remembers how long the throw took to land, for leading the next.</summary>
    private void LearnContactDelay(Level level, float seconds)
    {
        if (seconds > 0.2f * level.throwTime && seconds < 1.5f * level.throwTime)
        {
            _contactDelay = _contactDelay > 0f ? (_contactDelay + seconds) / 2f : seconds;
        }
    }

    private static float Unassisted(float wanted, float pull, float assist) =>
        assist >= 1f ? wanted : (wanted - (pull * assist)) / (1f - assist);
}
