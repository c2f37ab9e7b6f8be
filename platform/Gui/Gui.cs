using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// Immediate-mode GUI controls at given rectangles, for debug tools, called from a behaviour's GUI
/// step. Coordinates are GUI pixels: the origin is the screen's top-left corner and y goes down; a
/// <see cref="Rect"/>'s X and Y are its top-left corner. Calls outside a GUI pass do nothing.
/// Main thread only (the thread running the engine).
/// </summary>
/// <remarks>
/// The GUI step runs twice a frame (see <see cref="GuiEventType"/>). Controls are drawn and clicks
/// reported in the repaint pass only, so a click is reported once. A click is a press that began
/// inside the button and a release inside it, seen from the engine's pointer between two frames.
/// </remarks>
public static class Gui
{
    [ThreadStatic]
    private static GuiSkin? t_skin;

    [ThreadStatic]
    private static Color? t_color;

    /// <summary>The pass running now, <see cref="GuiEventType.None"/> outside the GUI passes.</summary>
    public static GuiEventType CurrentEvent => GuiContext.Current?.Event ?? GuiEventType.None;

    /// <summary>The styles used when a control is given none; one skin per thread, replaceable.</summary>
    public static GuiSkin Skin
    {
        get => t_skin ??= new GuiSkin();
        set => t_skin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Tint multiplied into everything recorded after it is set; white again at the start of each pass.</summary>
    public static Color Color
    {
        get => t_color ?? Color.White;
        set => t_color = value;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> with the style (the skin's label style by default).</summary>
    public static void Label(Rect rect, string? text, GuiStyle? style = null)
    {
        if (Painting(out var context))
        {
            context.Record(new GuiDrawCommand(GuiDrawKind.Label, rect, text, style ?? Skin.label, Color, null, false));
        }
    }

    /// <summary>Draws a framed panel with optional text (the skin's box style by default).</summary>
    public static void Box(Rect rect, string? text = null, GuiStyle? style = null)
    {
        if (Painting(out var context))
        {
            context.Record(new GuiDrawCommand(GuiDrawKind.Box, rect, text, style ?? Skin.box, Color, null, false));
        }
    }

    /// <summary>Draws a button with text; true in the repaint pass of the frame in which it was clicked.</summary>
    public static bool Button(Rect rect, string? text, GuiStyle? style = null)
    {
        if (!Painting(out var context))
        {
            return false;
        }

        context.Record(new GuiDrawCommand(GuiDrawKind.Button, rect, text, style ?? Skin.button, Color, null, context.IsHeldIn(rect)));
        return context.IsClickIn(rect);
    }

    /// <summary>Draws a button showing <paramref name="texture"/> inside its padding; true in the repaint pass of the frame in which it was clicked.</summary>
    public static bool Button(Rect rect, GuiTexture texture, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!Painting(out var context))
        {
            return false;
        }

        style ??= Skin.button;
        context.Record(new GuiDrawCommand(GuiDrawKind.Button, rect, null, style, Color, null, context.IsHeldIn(rect)));
        context.Record(new GuiDrawCommand(GuiDrawKind.Texture, style.padding.Remove(rect), null, style, Color, texture, false));
        return context.IsClickIn(rect);
    }

    /// <summary>Draws <paramref name="texture"/> stretched over <paramref name="rect"/>.</summary>
    public static void DrawTexture(Rect rect, GuiTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Painting(out var context))
        {
            context.Record(new GuiDrawCommand(GuiDrawKind.Texture, rect, null, Skin.label, Color, texture, false));
        }
    }

    internal static void BeginPass() => t_color = null;

    private static bool Painting(out GuiContext context)
    {
        context = GuiContext.Current!;
        return context is { Event: GuiEventType.Repaint };
    }
}
