using System.Numerics;
using Platform.Desktop.Fonts;
using Platform.Gui;
using Platform.UI;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws what the immediate-mode GUI recorded this frame (<see cref="GuiSystem.Commands"/>), over
/// everything else. GUI coordinates have their origin at the top-left with y down in screen pixels,
/// which is raylib's own convention, so rectangles are drawn as they are. Boxes and buttons get the
/// style's background (drawn beyond the rectangle by its overflow) and border; text is laid out in
/// the rectangle less the padding, with the style's size, colour, alignment and wrapping. Text is
/// measured with the same font by the GUI's layout. Allocates nothing per frame.
/// </summary>
public sealed class GuiRenderer
{
    private readonly GuiSystem _gui;
    private readonly FontSet _fonts;
    private readonly TextLayout _layout = new();
    private readonly List<TextRun> _run = new(1);

    /// <summary>Creates the engine's GUI system if needed (call outside a frame) and measures its text with <paramref name="fonts"/>.</summary>
    public GuiRenderer(Engine engine, FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        _gui = GuiSystem.Of(engine);
        _gui.Metrics = fonts;
    }

    /// <summary>Draws what the GUI's last repaint pass recorded (the engine frame runs the passes).</summary>
    public void Draw()
    {
        var commands = _gui.Commands;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            var style = command.Style;
            var tint = command.Color;
            switch (command.Kind)
            {
                case GuiDrawKind.Texture:
                    if (command.Texture is { } texture)
                    {
                        Fill(command.Rect, texture.Color * tint);
                    }

                    break;
                case GuiDrawKind.Box:
                case GuiDrawKind.Button:
                    var background = style.background * tint;
                    if (command.Active)
                    {
                        background = new Platform.Rendering.Color(background.R * 0.65f, background.G * 0.65f, background.B * 0.65f, background.A);
                    }

                    Fill(style.overflow.Add(command.Rect), background);
                    Frame(command.Rect, style.border, style.borderColor * tint);
                    DrawText(command, style, tint);
                    break;
                default:
                    Fill(style.overflow.Add(command.Rect), style.background * tint);
                    DrawText(command, style, tint);
                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(in GuiDrawCommand command, GuiStyle style, Platform.Rendering.Color tint)
    {
        if (string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        var color = style.textColor * tint;
        if (color.A <= 0f)
        {
            return;
        }

        var content = style.padding.Remove(command.Rect);
        var size = (float)style.fontSize;
        _run.Clear();
        _run.Add(new TextRun(command.Text, false));
        _layout.Build(_run, size, content.Width, content.Height, style.wordWrap, style.alignment, style.bold, _fonts);
        _fonts.DrawLayout(_layout, new Vector2(content.X, content.Y), size, RaylibConvert.ToRaylib(color));
    }

    private static void Fill(Rect rect, Platform.Rendering.Color color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), RaylibConvert.ToRaylib(color));
        }
    }

    private static void Frame(Rect rect, RectOffset border, Platform.Rendering.Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        Fill(new Rect(rect.X, rect.Y, rect.Width, border.top), color);
        Fill(new Rect(rect.X, rect.Y + rect.Height - border.bottom, rect.Width, border.bottom), color);
        Fill(new Rect(rect.X, rect.Y + border.top, border.left, rect.Height - border.Vertical), color);
        Fill(new Rect(rect.X + rect.Width - border.right, rect.Y + border.top, border.right, rect.Height - border.Vertical), color);
    }
}
