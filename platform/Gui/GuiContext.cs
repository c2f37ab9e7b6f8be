using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// The state of one GUI system's passes: the pass running, the pointer as the GUI sees it, the
/// layout recorded by the layout pass and the commands recorded by the repaint pass. The static
/// <see cref="Gui"/> and <see cref="GuiLayout"/> calls work on the context of the pass running on
/// their thread.
/// </summary>
internal sealed class GuiContext
{
    [ThreadStatic]
    private static GuiContext? t_current;

    private readonly List<GuiLayoutEntry> _entries = new(64);
    private readonly List<int> _open = new(8);
    private readonly Logger _log;
    private int _cursor;
    private bool _mismatched;
    private bool _warnedUnbalanced;
    private bool _pointerHeld;
    private bool _pressOnScreen;

    public GuiContext(Logger log) => _log = log;

    public static GuiContext? Current
    {
        get => t_current;
        set => t_current = value;
    }

    public GuiEventType Event { get; private set; }

    public List<GuiDrawCommand> Commands { get; } = new(64);

    public IGlyphMetrics Metrics { get; set; } = EstimatedGlyphMetrics.Instance;

    /// <summary>The pointer in GUI coordinates this frame.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Where the press held now (or last released) began, in GUI coordinates.</summary>
    public Vector2 PressPosition { get; private set; }

    public bool PointerHeld => _pointerHeld;

    /// <summary>True in the frame the pointer was lifted after a press that began on the screen.</summary>
    public bool Released { get; private set; }

    /// <summary>Takes this frame's pointer, converted from screen pixels (y up) to GUI pixels (y down).</summary>
    public void ReadPointer(Input.PointerState pointer, int screenHeight)
    {
        var position = new Vector2(pointer.Position.X, screenHeight - pointer.Position.Y);
        var held = pointer.IsPressed;
        Released = !held && _pointerHeld && _pressOnScreen;
        if (held && !_pointerHeld)
        {
            _pressOnScreen = pointer.IsPresent;
            PressPosition = position;
        }
        else if (!held && !_pointerHeld && pointer.PressedAndReleased && pointer.IsPresent)
        {
            // A quick click: pressed and released here since the last frame.
            _pressOnScreen = true;
            PressPosition = position;
            Released = true;
        }

        _pointerHeld = held;
        Pointer = position;
    }

    /// <summary>True when a press began in <paramref name="rect"/> and is held there now.</summary>
    public bool IsHeldIn(Rect rect) => _pointerHeld && _pressOnScreen && rect.Contains(PressPosition) && rect.Contains(Pointer);

    /// <summary>True in the frame a press that began in <paramref name="rect"/> was released there.</summary>
    public bool IsClickIn(Rect rect) => Released && rect.Contains(PressPosition) && rect.Contains(Pointer);

    // Passes.

    public void BeginLayout()
    {
        Event = GuiEventType.Layout;
        _entries.Clear();
        _open.Clear();
        OpenGroup(horizontal: false, default);
    }

    public void EndLayout()
    {
        if (_open.Count > 1)
        {
            WarnUnbalanced("a GUI layout group was begun and not ended; it was closed at the end of the pass");
        }

        while (_open.Count > 0)
        {
            CloseGroup();
        }

        var entries = CollectionsMarshal.AsSpan(_entries);
        Measure(entries, 0, out _);
        Place(entries, 0, Vector2.Zero, out _);
    }

    public void BeginRepaint()
    {
        Event = GuiEventType.Repaint;
        Commands.Clear();
        _cursor = 1;
        _mismatched = false;
    }

    public void EndPasses() => Event = GuiEventType.None;

    public void Record(in GuiDrawCommand command) => Commands.Add(command);

    // Layout steps: the layout pass records, the repaint pass replays the same steps in order.

    /// <summary>A control of <paramref name="content"/> size plus the style's padding; returns its rectangle in the repaint pass.</summary>
    public Rect Cell(Vector2 content, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (Event == GuiEventType.Layout)
        {
            var entry = NewEntry(GuiLayoutEntryKind.Cell, options);
            entry.Margin = style.margin;
            entry.Size = new Vector2(
                float.IsNaN(entry.FixedWidth) ? content.X + style.padding.Horizontal : entry.FixedWidth,
                float.IsNaN(entry.FixedHeight) ? content.Y + style.padding.Vertical : entry.FixedHeight);
            _entries.Add(entry);
            return default;
        }

        return Replay(GuiLayoutEntryKind.Cell);
    }

    public void Space(float pixels)
    {
        if (Event == GuiEventType.Layout)
        {
            var entry = NewEntry(GuiLayoutEntryKind.Space, default);
            entry.Horizontal = _open.Count > 0 && _entries[_open[^1]].Kind == GuiLayoutEntryKind.BeginHorizontal;
            entry.Size = entry.Horizontal ? new Vector2(pixels, 0f) : new Vector2(0f, pixels);
            _entries.Add(entry);
            return;
        }

        Replay(GuiLayoutEntryKind.Space);
    }

    public void BeginGroup(bool horizontal, ReadOnlySpan<GuiLayoutOption> options)
    {
        if (Event == GuiEventType.Layout)
        {
            OpenGroup(horizontal, options);
            return;
        }

        Replay(horizontal ? GuiLayoutEntryKind.BeginHorizontal : GuiLayoutEntryKind.BeginVertical);
    }

    public void EndGroup(bool horizontal)
    {
        if (Event == GuiEventType.Layout)
        {
            if (_open.Count <= 1)
            {
                WarnUnbalanced("a GUI layout group was ended without being begun");
                return;
            }

            var kind = _entries[_open[^1]].Kind;
            if (kind != (horizontal ? GuiLayoutEntryKind.BeginHorizontal : GuiLayoutEntryKind.BeginVertical))
            {
                WarnUnbalanced("a GUI layout group was ended as the other direction than it was begun");
            }

            CloseGroup();
            return;
        }

        Replay(GuiLayoutEntryKind.End);
    }

    private void OpenGroup(bool horizontal, ReadOnlySpan<GuiLayoutOption> options)
    {
        _open.Add(_entries.Count);
        _entries.Add(NewEntry(horizontal ? GuiLayoutEntryKind.BeginHorizontal : GuiLayoutEntryKind.BeginVertical, options));
    }

    private void CloseGroup()
    {
        _open.RemoveAt(_open.Count - 1);
        _entries.Add(new GuiLayoutEntry { Kind = GuiLayoutEntryKind.End });
    }

    private static GuiLayoutEntry NewEntry(GuiLayoutEntryKind kind, ReadOnlySpan<GuiLayoutOption> options)
    {
        var entry = new GuiLayoutEntry { Kind = kind, FixedWidth = float.NaN, FixedHeight = float.NaN };
        foreach (var option in options)
        {
            if (option.Kind == GuiLayoutOptionKind.Width)
            {
                entry.FixedWidth = MathF.Max(0f, option.Value);
            }
            else
            {
                entry.FixedHeight = MathF.Max(0f, option.Value);
            }
        }

        return entry;
    }

    /// <summary>
    /// The next recorded step's rectangle. When the repaint pass asks for steps the layout pass did not
    /// record (the GUI changed between the passes, for instance after a click) the rest of the pass
    /// gets empty rectangles; the next frame's layout catches up.
    /// </summary>
    private Rect Replay(GuiLayoutEntryKind kind)
    {
        if (_mismatched || _cursor >= _entries.Count || _entries[_cursor].Kind != kind)
        {
            _mismatched = true;
            return default;
        }

        return _entries[_cursor++].Rect;
    }

    private static Vector2 Measure(Span<GuiLayoutEntry> entries, int index, out int next)
    {
        ref var entry = ref entries[index];
        switch (entry.Kind)
        {
            case GuiLayoutEntryKind.Cell:
                entry.Outer = entry.Size + new Vector2(entry.Margin.Horizontal, entry.Margin.Vertical);
                next = index + 1;
                return entry.Outer;
            case GuiLayoutEntryKind.Space:
                entry.Outer = entry.Size;
                next = index + 1;
                return entry.Outer;
        }

        var horizontal = entry.Kind == GuiLayoutEntryKind.BeginHorizontal;
        var size = Vector2.Zero;
        var child = index + 1;
        while (entries[child].Kind != GuiLayoutEntryKind.End)
        {
            var outer = Measure(entries, child, out child);
            size = horizontal
                ? new Vector2(size.X + outer.X, MathF.Max(size.Y, outer.Y))
                : new Vector2(MathF.Max(size.X, outer.X), size.Y + outer.Y);
        }

        entry.Size = new Vector2(
            float.IsNaN(entry.FixedWidth) ? size.X : entry.FixedWidth,
            float.IsNaN(entry.FixedHeight) ? size.Y : entry.FixedHeight);
        entry.Outer = entry.Size;
        next = child + 1;
        return entry.Outer;
    }

    private static void Place(Span<GuiLayoutEntry> entries, int index, Vector2 origin, out int next)
    {
        ref var entry = ref entries[index];
        if (entry.Kind is GuiLayoutEntryKind.Cell or GuiLayoutEntryKind.Space)
        {
            entry.Rect = new Rect(origin.X + entry.Margin.left, origin.Y + entry.Margin.top, entry.Size.X, entry.Size.Y);
            next = index + 1;
            return;
        }

        entry.Rect = new Rect(origin.X, origin.Y, entry.Size.X, entry.Size.Y);
        var horizontal = entry.Kind == GuiLayoutEntryKind.BeginHorizontal;
        var cursor = origin;
        var child = index + 1;
        while (entries[child].Kind != GuiLayoutEntryKind.End)
        {
            var outer = entries[child].Outer;
            Place(entries, child, cursor, out child);
            cursor += horizontal ? new Vector2(outer.X, 0f) : new Vector2(0f, outer.Y);
        }

        next = child + 1;
    }

    private void WarnUnbalanced(string message)
    {
        if (!_warnedUnbalanced)
        {
            _warnedUnbalanced = true;
            _log.Warning($"GUI: {message} (reported once).");
        }
    }
}
