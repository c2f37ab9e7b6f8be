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

    private const int SettleFrames = 40;
    private const int OutcomeTimeoutFrames = 60 * 6;
    private const float LoseDragPerFrame = -120f;

    private readonly Engine _engine;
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

        var game = _engine.FindFirst<GameManager>();
        var ui = _engine.FindFirst<UIManager>();
        if (game is null || ui is null)
        {
            pointer.IsPressed = false;
            _phase = Phase.Waiting;
            _frames = 0;
            return;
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

                if (_frames < SettleFrames || !game.currentSelectPlayer.Exists() || ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf)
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
                _playerCountAtThrow = game.playerCount;
                _healthAtThrow = ui.health;
                _frames = 0;
                _phase = Phase.Watching;
                break;

            case Phase.Watching:
                var settled = game.playerCount != _playerCountAtThrow || ui.health != _healthAtThrow
                    || ui.WinPanel.ActiveSelf || ui.LosePanel.ActiveSelf;
                if (settled || _frames > OutcomeTimeoutFrames)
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

        // Big bodies first: they are the easiest to hit.
        if (!TryFindPressPoint(_engine, camera, entry, BodiesBySize(entry.rigidbodies), out press))
        {
            return false;
        }

        // The drag's mean per frame becomes the throw: aim it so the group lands on the aim point
        // whatever the aim assist does, or throw backwards so it misses everything.
        var level = game.level;
        Vector2 panelPerFrame;
        if (Mode == Goal.Win)
        {
            var offset = level.aimPos.Position - group.Transform.Position;
            panelPerFrame = new Vector2(
                level.forcePower.X == 0f ? 0f : offset.X * 100f / level.forcePower.X,
                level.forcePower.Z == 0f ? 0f : offset.Z * 100f / level.forcePower.Z);
        }
        else
        {
            panelPerFrame = new Vector2(0f, LoseDragPerFrame);
        }

        _dragPerFrame = panelPerFrame * (_engine.Screen.Width / 1536f);
        return true;
    }
}
