/*
 * Checks automatic layout by running a probe's body in a real engine and reading the resulting
 * draw commands. Tests set the body, run frames, then compare label rectangles or command kinds
 * with values worked out by hand. They also cover the order of passes, recovery from an unclosed
 * group, and allocation once warm. Labels and Kinds read the GUI system's current command list, so
 * they are called after the frames have run.
 */
using Platform.Diagnostics;
using Platform.Gui;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tests.Widgets;
using Platform.UI;
using Immediate = Platform.Gui.Gui;

namespace Platform.Tests.Gui;

public sealed class GuiLayoutTests : IDisposable
{
    private readonly EngineFixture _f = new(800, 600);
    private readonly GuiSystem _gui;
    private readonly GuiProbe _probe;

    public GuiLayoutTests()
    {
        _gui = GuiSystem.Of(_f.Engine);
        // With these metrics a character is as wide as the font size, so "ccc" at size 10 measures
        // 30 by 10.
        _gui.Metrics = new FixedGlyphMetrics();
        _probe = new SceneObject("inspector").AddComponent<GuiProbe>();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Two_rows_of_two_cells_stack_down_from_the_top_left_with_their_margins()
    {
        // Margins add up between neighbours rather than overlap. "b" starts at 4 + 100 + 6 + 4 =
        // 114, and the second row at 2 + 20 + 3 + 2 = 27. "d" starts at 4 + 32 + 6 + 4 = 46.
        var style = new GuiStyle(Immediate.Skin.label)
        {
            fontSize = 10,
            margin = new RectOffset(4, 6, 2, 3),
            padding = new RectOffset(1, 1, 1, 1),
        };
        _probe.Body = () =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("a", style, GuiLayout.Width(100f), GuiLayout.Height(20f));
            GuiLayout.Label("b", style, GuiLayout.Width(60f), GuiLayout.Height(20f));
            GuiLayout.EndHorizontal();
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("ccc", style);
            GuiLayout.Label("d", style, GuiLayout.Width(50f));
            GuiLayout.EndHorizontal();
        };

        _f.Frame();

        // Row one is 20 high plus margins 2 and 3; "ccc" is 30 x 10 of text plus padding 1 all round.
        Assert.Equal(
            new[]
            {
                ("a", new Rect(4f, 2f, 100f, 20f)),
                ("b", new Rect(114f, 2f, 60f, 20f)),
                ("ccc", new Rect(4f, 27f, 32f, 12f)),
                ("d", new Rect(46f, 27f, 50f, 12f)),
            },
            Labels());
        // Changing the copied style must not reach the skin's own label style.
        Assert.NotEqual(style.margin, Immediate.Skin.label.margin);
    }

    [Fact]
    public void Groups_nest_and_a_space_takes_room_along_its_group()
    {
        // No margins here, so only the spaces separate the labels. Inside the column the space of
        // 5 goes downwards, putting "y" at 10 + 5 = 15. In the row the space of 7 goes sideways,
        // putting "z" at 40 + 7 = 47. The column is 25 high, which is where "w" starts.
        var style = new GuiStyle { fontSize = 10 };
        _probe.Body = () =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.BeginVertical(GuiLayout.Width(40f));
            GuiLayout.Label("x", style);
            GuiLayout.Space(5f);
            GuiLayout.Label("y", style);
            GuiLayout.EndVertical();
            GuiLayout.Space(7f);
            GuiLayout.Label("z", style);
            GuiLayout.EndHorizontal();
            GuiLayout.Label("w", style);
        };

        _f.Frame();

        Assert.Equal(
            new[]
            {
                ("x", new Rect(0f, 0f, 10f, 10f)),
                ("y", new Rect(0f, 15f, 10f, 10f)),
                ("z", new Rect(47f, 0f, 10f, 10f)),
                ("w", new Rect(0f, 25f, 10f, 10f)),
            },
            Labels());
    }

    [Fact]
    public void The_gui_step_runs_a_layout_pass_then_a_repaint_pass_each_frame()
    {
        var seen = new List<GuiEventType>();
        _probe.Body = () => seen.Add(Immediate.CurrentEvent);

        _f.Frames(2);

        Assert.Equal(new[] { GuiEventType.Layout, GuiEventType.Repaint, GuiEventType.Layout, GuiEventType.Repaint }, seen);
        // Outside the GUI step no event is current.
        Assert.Equal(GuiEventType.None, Immediate.CurrentEvent);
    }

    [Fact]
    public void A_group_left_open_is_closed_at_the_end_of_the_pass_and_reported_once()
    {
        var style = new GuiStyle { fontSize = 10 };
        _probe.Body = () =>
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label("a", style);
            GuiLayout.Label("b", style);
        };

        _f.Frames(3);

        // The labels still sit side by side, so the open group is laid out as a row. One pair
        // after three frames also shows that commands do not pile up from frame to frame.
        Assert.Equal(new[] { ("a", new Rect(0f, 0f, 10f, 10f)), ("b", new Rect(10f, 0f, 10f, 10f)) }, Labels());
        var warnings = 0;
        foreach (var entry in _f.Capture.Entries)
        {
            // The body leaves the group open in each pass of three frames, yet only one warning
            // may appear.
            warnings += entry.Level == LogLevel.Warning && entry.Message.Contains("GUI", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.Equal(1, warnings);
    }

    [Fact]
    public void The_passes_allocate_nothing_once_warm()
    {
        // Stays at zero because the pointer is never pressed; a change would mean a click nobody
        // made.
        var value = 0;
        _probe.Body = () =>
        {
            GuiLayout.BeginHorizontal(GuiLayout.Height(30f));
            GuiLayout.Label("speed", GuiLayout.Width(80f));
            if (GuiLayout.Button("reset"))
            {
                value++;
            }

            GuiLayout.EndHorizontal();
            Immediate.Box(new Rect(300f, 10f, 100f, 50f), "box");
            Immediate.Button(new Rect(300f, 70f, 40f, 40f), GuiTexture.Black);
        };
        // Warm-up frames let one-time allocations, such as growing buffers, happen before the
        // count starts.
        _f.Frames(3);

        // Counts this thread's allocations only, so other tests running in parallel do not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            _f.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the measured frames really drew everything. The picture button adds two
        // commands, its frame and then its texture.
        Assert.Equal(
            new[] { GuiDrawKind.Label, GuiDrawKind.Button, GuiDrawKind.Box, GuiDrawKind.Button, GuiDrawKind.Texture },
            Kinds());
        Assert.Equal(0, value);
    }

    private GuiDrawKind[] Kinds()
    {
        var kinds = new GuiDrawKind[_gui.Commands.Count];
        for (var i = 0; i < kinds.Length; i++)
        {
            kinds[i] = _gui.Commands[i].Kind;
        }

        return kinds;
    }

    /// <summary>
    /// Keeps drawing order, which the expected arrays depend on, and skips commands of other kinds.
    /// </summary>
    private (string, Rect)[] Labels()
    {
        var labels = new List<(string, Rect)>();
        foreach (var command in _gui.Commands)
        {
            if (command.Kind == GuiDrawKind.Label)
            {
                labels.Add((command.Text!, command.Rect));
            }
        }

        return labels.ToArray();
    }
}
