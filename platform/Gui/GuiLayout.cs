using System.Numerics;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// Immediate-mode GUI controls placed by an automatic layout. Everything stacks downwards from the
/// screen's top-left corner (the GUI steps of all behaviours share one column); a horizontal group
/// lays its cells left to right, a vertical group top to bottom. A cell takes its fixed
/// <see cref="Width"/> and <see cref="Height"/> or else its content's size plus the style's padding,
/// and keeps the style's margin around it (margins of neighbours add up). Groups take the room of
/// their cells unless given a fixed size. Cells are never stretched. Coordinates are as in
/// <see cref="Gui"/>: top-left origin, y down. Passing options allocates nothing.
/// </summary>
public static class GuiLayout
{
    /// <summary>Fixes the width of a cell or group, in GUI pixels.</summary>
    public static GuiLayoutOption Width(float width) => new(GuiLayoutOptionKind.Width, width);

    /// <summary>Fixes the height of a cell or group, in GUI pixels.</summary>
    public static GuiLayoutOption Height(float height) => new(GuiLayoutOptionKind.Height, height);

    /// <summary>Starts a group whose cells go left to right; close it with <see cref="EndHorizontal"/>.</summary>
    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => GuiContext.Current?.BeginGroup(true, options);

    public static void EndHorizontal() => GuiContext.Current?.EndGroup(true);

    /// <summary>Starts a group whose cells go top to bottom; close it with <see cref="EndVertical"/>.</summary>
    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => GuiContext.Current?.BeginGroup(false, options);

    public static void EndVertical() => GuiContext.Current?.EndGroup(false);

    /// <summary>Empty room of <paramref name="pixels"/> along the group's direction.</summary>
    public static void Space(float pixels) => GuiContext.Current?.Space(pixels);

    /// <summary>Text in the skin's label style.</summary>
    public static void Label(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, Gui.Skin.label, options);

    /// <summary>Text in <paramref name="style"/>.</summary>
    public static void Label(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        if (TextCell(text, style, options, out var rect))
        {
            Gui.Label(rect, text, style);
        }
    }

    /// <summary>A framed panel with text in the skin's box style.</summary>
    public static void Box(string? text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = Gui.Skin.box;
        if (TextCell(text, style, options, out var rect))
        {
            Gui.Box(rect, text, style);
        }
    }

    /// <summary>A button with text in the skin's button style; true in the repaint pass of the frame it was clicked.</summary>
    public static bool Button(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, Gui.Skin.button, options);

    /// <summary>A button with text in <paramref name="style"/>; true in the repaint pass of the frame it was clicked.</summary>
    public static bool Button(string? text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        TextCell(text, style, options, out var rect) && Gui.Button(rect, text, style);

    /// <summary>A button showing a picture at its natural size (or the given one); true in the repaint pass of the frame it was clicked.</summary>
    public static bool Button(GuiTexture texture, params ReadOnlySpan<GuiLayoutOption> options)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var context = GuiContext.Current;
        if (context is null || context.Event == GuiEventType.None)
        {
            return false;
        }

        var style = Gui.Skin.button;
        var rect = context.Cell(new Vector2(texture.Width, texture.Height), style, options);
        return context.Event == GuiEventType.Repaint && Gui.Button(rect, texture, style);
    }

    private static bool TextCell(string? text, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options, out Rect rect)
    {
        ArgumentNullException.ThrowIfNull(style);
        rect = default;
        var context = GuiContext.Current;
        if (context is null || context.Event == GuiEventType.None)
        {
            return false;
        }

        var content = Vector2.Zero;
        if (context.Event == GuiEventType.Layout)
        {
            // An empty label still takes a line, so rows keep their height.
            var metrics = context.Metrics;
            content = TextLayout.Measure(text, style.fontSize, style.bold, metrics);
            content.Y = MathF.Max(content.Y, style.fontSize * metrics.LineHeight);
        }

        rect = context.Cell(content, style, options);
        return context.Event == GuiEventType.Repaint;
    }
}
