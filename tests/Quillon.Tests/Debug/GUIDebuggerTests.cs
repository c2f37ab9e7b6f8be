/*
 * Checks the GUIDebugger inspector by what it draws and by how often it asks for its values. The
 * constructor gives an 800 x 600 engine a resource folder and its GuiSystem; a test may write a
 * settings file there, adds values to the inspector and runs frames. TapSquare plays a press and
 * release on the corner square, Open uses it to show the rows, and Cells picks the labels out of
 * the recorded draw commands. Settings must be written before the inspector is used, or it falls
 * back to its defaults.
 */
using System.Numerics;
using Platform.Gui;
using Platform.Resources;
using Platform.Scene;
using Platform.UI;

namespace Quillon.Tests.Debug;

public sealed class GUIDebuggerTests : IDisposable
{
    private const int Width = 800;
    private const int Height = 600;

    private readonly EngineFixture _f = new(Width, Height);
    private readonly string _resources;
    private readonly GuiSystem _gui;

    public GUIDebuggerTests()
    {
        _resources = Path.Combine(_f.Folder, "resources");
        Directory.CreateDirectory(_resources);
        // Replaces the engine's resources before any frame runs, so the inspector looks for its
        // settings in the test's folder.
        _f.Engine.Resources = new ResourceStore(_resources);
        _gui = GuiSystem.Of(_f.Engine);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void While_closed_only_the_black_square_is_drawn_and_no_value_is_asked_for()
    {
        WriteSettings();
        var inspector = GUIDebugger.Instance;
        var calls = 0;
        // The getter counts its own calls, so the counter shows whether the inspector asked for
        // the value.
        inspector.AddInt("calls", () => ++calls, out _);

        _f.Frames(3);

        Assert.Equal(0, calls);
        Assert.Equal([GuiDrawKind.Button, GuiDrawKind.Texture], _gui.Commands.Select(static c => c.Kind));
        // Drawing coordinates start at the top-left: x is 800 - 63 = 737 and y is 0, which is the
        // top-right corner.
        Assert.Equal(new Rect(Width - 63f, 0f, 63f, 63f), _gui.Commands[0].Rect);
        Assert.Same(GuiTexture.Black, _gui.Commands[1].Texture);
    }

    [Fact]
    public void The_square_opens_the_rows_which_ask_each_value_once_per_pass_and_closes_them_again()
    {
        WriteSettings();
        var inspector = GUIDebugger.Instance;
        var calls = 0;
        inspector.AddInt("calls", () => ++calls, out _);

        TapSquare();
        _f.Frame();
        // Set back after the opening frames so that exactly one frame is counted.
        calls = 0;
        _f.Frame();

        Assert.True(inspector.IsOpened);
        // One frame makes two passes over the rows and asks once in each. The cell shows "2", the
        // answer given in the second pass.
        Assert.Equal(2, calls);
        var cells = Cells();
        Assert.Equal(["calls", "2"], cells.Select(static c => c.Text));

        // The cells take the settings' sizes and the style is a copy of the skin's label style with the settings' values.
        Assert.Equal(new Vector2(100f, 40f), new Vector2(cells[0].Rect.Width, cells[0].Rect.Height));
        var style = cells[0].Style;
        Assert.NotSame(Gui.Skin.label, style);
        Assert.Equal(18, style.fontSize);
        Assert.Equal(new RectOffset(1, 2, 3, 4), style.margin);
        Assert.Equal(new RectOffset(5, 6, 7, 8), style.padding);
        Assert.Equal(Gui.Skin.label.textColor, style.textColor);

        TapSquare();
        // Cleared after the tap because the inspector was still open when the tap began and may
        // have asked for the value then.
        calls = 0;
        _f.Frame();
        Assert.False(inspector.IsOpened);
        Assert.Equal(0, calls);
        Assert.Empty(Cells());
    }

    [Fact]
    public void Rows_keep_the_order_of_adding_after_removals_and_indices_only_grow()
    {
        WriteSettings();
        var inspector = GUIDebugger.Instance;
        var indices = new List<int>();
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            // The loop variable is new in each round, so each getter returns its own name.
            inspector.AddString(name, () => name, out var index);
            indices.Add(index);
        }

        inspector.Remove(indices[1]);
        // Removing an index twice, or one never handed out such as 99, must do nothing: it may
        // neither throw nor take away another row.
        inspector.Remove(indices[1]);
        inspector.Remove(99);
        inspector.AddString("e", static () => "e", out var fifth);
        Open();

        Assert.Equal([0, 1, 2, 3], indices);
        Assert.Equal(4, fifth);
        // Each row gives two labels, name then value, and here both are the same text.
        Assert.Equal(["a", "a", "c", "c", "d", "d", "e", "e"], Cells().Select(static c => c.Text));

        inspector.Clear();
        Assert.False(inspector.IsOpened);
        Assert.Equal(0, inspector.Count);
        inspector.AddBool("f", static () => true, out var afterClear);
        // Clear empties the rows and closes the inspector but does not restart the numbering: 0 to
        // 4 are used up, so the next index is 5. An old index can therefore never remove a newer
        // row.
        Assert.Equal(5, afterClear);
    }

    [Fact]
    public void Values_are_written_in_the_current_culture_and_vectors_always_with_a_point()
    {
        WriteSettings();
        using var culture = new CultureScope("de-DE");
        var inspector = GUIDebugger.Instance;
        inspector.AddFloat("float", static () => 0.5f, out _);
        // Shown with seven digits, as "0,3333333"; the default text of this float would be
        // 0.33333334.
        inspector.AddFloat("third", static () => 1f / 3f, out _);
        inspector.AddInt("int", static () => -1234, out _);
        inspector.AddBool("bool", static () => true, out _);
        inspector.AddBool("off", static () => false, out _);
        inspector.AddVector2("v2", static () => new Vector2(0.5f, 3f), out _);
        inspector.AddVector3("v3", static () => new Vector3(0f, 0.25f, 10f), out _);
        // A getter may return null; the value cell is then empty, and the same holds for the
        // custom value below.
        inspector.AddString("none", static () => null!, out _);
        inspector.AddCustom<Uri?>("custom", static () => null, out _);
        inspector.AddCustom("state", static () => DebugState.Off, out _);
        Open();

        // Labels alternate between name and value, so the odd positions are the values.
        var values = Cells().Where(static (_, i) => i % 2 == 1).Select(static c => c.Text);
        Assert.Equal(["0,5", "0,3333333", "-1234", "True", "False", "X:0.5 Y:3", "X:0 Y:0.25 Z:10", string.Empty, string.Empty, "Off"], values);
    }

    [Fact]
    public void Without_the_settings_resource_the_defaults_serve_and_one_warning_is_logged()
    {
        // No settings file is written here, which leaves the resource folder empty.
        var inspector = GUIDebugger.Instance;
        inspector.AddInt("a", static () => 1, out _);
        inspector.AddInt("b", static () => 2, out _);
        Open();

        var cell = Cells()[0];
        Assert.Equal(new Vector2(144f, 72f), new Vector2(cell.Rect.Width, cell.Rect.Height));
        Assert.Equal(24, cell.Style.fontSize);
        Assert.Equal(default, cell.Style.margin);
        Assert.Equal(default, cell.Style.padding);
        // Two rows were drawn over several frames, yet the warning may appear just once.
        Assert.Single(_f.Capture.Entries, static e => e.Message.Contains("GUIDebugSettings", StringComparison.Ordinal));
    }

    private void WriteSettings() => File.WriteAllText(Path.Combine(_resources, "GUIDebugSettings.json"), """
        { "guiItemHeight": 40, "guiItemWidth": 100,
          "guiStyle": { "fontSize": 18,
            "margin": { "left": 1, "right": 2, "top": 3, "bottom": 4 },
            "padding": { "left": 5, "right": 6, "top": 7, "bottom": 8 } } }
        """);

    private List<GuiDrawCommand> Cells() => _gui.Commands.Where(static c => c.Kind == GuiDrawKind.Label).ToList();

    /// <summary>
    /// Works only from the closed state, as a tap on an open inspector closes it. The extra frame
    /// after the tap draws the rows that Cells reads.
    /// </summary>
    private void Open()
    {
        TapSquare();
        _f.Frame();
    }

    // The pointer is in screen pixels from the bottom-left; the square is at the top-right.
    private void TapSquare()
    {
        var pointer = _f.Engine.Pointer;
        // 30 px in from the right and 30 px down from the top, well within the 63 px square.
        pointer.Position = new Vector2(Width - 30f, Height - 30f);
        pointer.IsPresent = true;
        pointer.IsPressed = true;
        // Press and release each get a frame of their own; changing both before a single frame
        // would hide the press from the engine.
        _f.Frame();
        pointer.IsPressed = false;
        _f.Frame();
    }
}
