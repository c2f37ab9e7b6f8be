using System.Numerics;
using Platform.Collections;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Routes the primary pointer to user-interface elements once per frame: hover enter and exit,
/// press, drag, release and click. One per engine; the frame loop runs it before the first-frame
/// steps. Only live behaviours are told anything, a handler that throws is logged and the others
/// are still told, and a pass allocates nothing once its lists have grown.
/// </summary>
/// <remarks>
/// Each pass, in order: the topmost element under the pointer is found (none while the pointer is
/// not present); objects the pointer left get exit notifications (the element first, then its
/// parents), objects it came over get enter notifications (outermost first); while a press is held
/// and the pointer moved, the object the press began on gets a begin-drag once and then a drag; a
/// release sends pointer up to the pressed object wherever the pointer is, a click when the
/// pointer is still over it, and an end-drag when it was dragged. A press begins when the pointer
/// goes down while present; movement seen in the frame of a release is delivered as a last drag. A quick
/// click (<see cref="PointerState.PressedAndReleased"/>) is a press and then a release in the same pass.
/// </remarks>
public sealed class EventSystem
{
    private const float MultiClickSeconds = 0.3f;

    private readonly Engine _engine;
    private readonly LiveSet<Graphic> _graphics = new(64);
    private readonly PointerEventData _data = new();
    private List<SceneObject> _hoverChain = new(16);
    private List<SceneObject> _nextChain = new(16);
    private SceneObject? _hit;
    private SceneObject? _lastPressTarget;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _wasPressed;
    private bool _pressHeld;

    internal EventSystem(Engine engine) => _engine = engine;

    /// <summary>True when, at this frame's pointer pass, the pointer was over an element that takes it.</summary>
    public bool IsPointerOverElement => _hit is not null;

    /// <summary>The object of the topmost element that takes the pointer at <paramref name="screenPosition"/>, or null.</summary>
    public SceneObject? RaycastTopmost(Vector2 screenPosition)
    {
        Graphic? best = null;
        var graphics = _graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.Raycast(screenPosition) && (best is null || DrawOrder.Compare(g, best) > 0))
            {
                best = g;
            }
        }

        return best?.SceneObject;
    }

    // Order in the registry means nothing (draw order is compared on demand).
    internal void Register(Graphic graphic) => _graphics.Add(graphic);

    internal void Unregister(Graphic graphic) => _graphics.Remove(graphic);

    internal void Process()
    {
        var pointer = _engine.Pointer;
        var data = _data;
        var position = pointer.Position;
        data.PointerId = pointer.PointerId;
        data.Button = PointerButton.Left;
        data.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        data.Position = position;
        _lastPosition = position;
        _hasLastPosition = true;

        _hit = pointer.IsPresent ? RaycastTopmost(position) : null;
        UpdateHover(_hit);

        var pressed = pointer.IsPressed;
        if (_pressHeld)
        {
            if (data.Delta != Vector2.Zero)
            {
                Drag();
            }

            if (!pressed)
            {
                Release();
            }
        }
        else if (pressed && !_wasPressed && pointer.IsPresent)
        {
            Press();
        }
        else if (!pressed && pointer.PressedAndReleased && pointer.IsPresent)
        {
            // Both halves of a quick click arrived between two frames: deliver them in order, at one position.
            Press();
            Release();
        }

        _wasPressed = pressed;
    }

    internal void OnSceneUnloaded()
    {
        // The old scene's objects are gone; a press still held stays spent until the pointer is lifted.
        _graphics.Clear();
        _hoverChain.Clear();
        _nextChain.Clear();
        _hit = null;
        _lastPressTarget = null;
        _pressHeld = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.PointerEnter = null;
        _data.IsDragging = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var next = _nextChain;
        next.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            next.Add(t.SceneObject);
        }

        var previous = _hoverChain;
        _hoverChain = next;
        _nextChain = previous;
        _data.PointerEnter = hit;

        for (var i = 0; i < previous.Count; i++)
        {
            var obj = previous[i];
            if (!next.Contains(obj) && obj.Exists())
            {
                Send<IPointerExitHandler>(obj, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var i = next.Count - 1; i >= 0; i--)
        {
            var obj = next[i];
            if (!previous.Contains(obj) && obj.Exists())
            {
                Send<IPointerEnterHandler>(obj, static (h, d) => h.OnPointerEnter(d));
            }
        }
    }

    private void Press()
    {
        var data = _data;
        var hit = _hit;
        _pressHeld = true;
        data.PressPosition = data.Position;
        data.IsDragging = false;

        // An element that only takes clicks still owns the press, so its click can follow.
        var press = hit is null ? null : FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        var now = _engine.Clock.UnscaledTime;
        data.ClickCount = press is not null && press == _lastPressTarget && now - data.ClickTime < MultiClickSeconds
            ? data.ClickCount + 1
            : 1;
        data.ClickTime = now;
        _lastPressTarget = press;
        data.PointerPress = press;
        data.PointerDrag = hit is null ? null : FindHandler<IDragHandler>(hit);

        if (press is not null)
        {
            Send<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Drag()
    {
        var data = _data;
        var target = data.PointerDrag;
        if (!target.Exists())
        {
            return;
        }

        if (!data.IsDragging)
        {
            data.IsDragging = true;
            Send<IBeginDragHandler>(target, static (h, d) => h.OnBeginDrag(d));
        }

        if (target.Exists())
        {
            Send<IDragHandler>(target, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release()
    {
        var data = _data;
        _pressHeld = false;
        var press = data.PointerPress;
        if (press.Exists())
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            if (_hit is not null && press.Exists() && FindHandler<IPointerClickHandler>(_hit) == press)
            {
                Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }
        }

        var drag = data.PointerDrag;
        if (data.IsDragging && drag.Exists())
        {
            Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }

        data.IsDragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up through its parents, with a live handler of type T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T and Behaviour { IsActiveAndEnabled: true })
                {
                    return obj;
                }
            }
        }

        return null;
    }

    /// <summary>Tells every live handler of type T on <paramref name="target"/>, in component order.</summary>
    private void Send<T>(SceneObject target, Action<T, PointerEventData> notify) where T : class
    {
        var data = _data;
        data.ClearUsed();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }

            try
            {
                notify(handler, data);
            }
            catch (Exception ex)
            {
                Log.Error($"{behaviour.GetType().Name} on '{target.Name}' threw while handling {typeof(T).Name}: {ex}");
            }
        }
    }
}
