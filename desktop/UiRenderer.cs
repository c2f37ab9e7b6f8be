using System.Numerics;
using Platform.Desktop.Fonts;
using Platform.Diagnostics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the user interface of the loaded scene over the 3D picture, in screen space: every live
/// graphic in draw order (canvases by sorting order, elements in hierarchy order; see
/// <see cref="UiDrawList"/>). Images are flat rectangles in their colour, or a named shape drawn with
/// raylib's primitives (<see cref="RegisterShape"/>; "circle", "rounded", "star", "hand-open" and
/// "hand-pressed" are built in); labels are drawn with the font set at their size times the canvas
/// scale; a slider with neither fill nor handle of its own gets a drawn fill and handle over its
/// track. Our screen has its origin at the bottom-left with y up, raylib's at the top-left with y
/// down; rectangles are flipped here. Steady-state frames allocate nothing: label layouts are
/// cached until the label changes.
/// </summary>
public sealed class UiRenderer
{
    private const int PruneEveryFrames = 300;

    private static readonly Platform.Rendering.Color s_sliderFill = new(0.35f, 0.65f, 1f);
    private static readonly Platform.Rendering.Color s_sliderHandle = new(0.97f, 0.97f, 0.97f);

    private readonly Engine _engine;
    private readonly FontSet _fonts;
    private readonly UiDrawList _list = new();
    private readonly Dictionary<TextLabel, LabelTextCache> _labels = new();
    private readonly List<TextLabel> _stale = new();
    private readonly Dictionary<string, Action<Rectangle, RlColor>> _shapes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedShapes = new(StringComparer.Ordinal);
    private int _framesSincePrune;

    public UiRenderer(Engine engine, FontSet fonts)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        RegisterShape("circle", static (r, c) => Raylib.DrawCircleV(Center(r), MathF.Min(r.Width, r.Height) * 0.5f, c));
        RegisterShape("rounded", static (r, c) => Raylib.DrawRectangleRounded(r, 0.35f, 8, c));
        RegisterShape("star", DrawStar);
        RegisterShape("hand-open", DrawOpenHand);
        RegisterShape("hand-pressed", DrawPressedHand);
    }

    /// <summary>
    /// Makes images whose sprite name is <paramref name="name"/> draw with <paramref name="draw"/>,
    /// given the image's rectangle in raylib pixels and its colour. Replaces a shape of the same name.
    /// </summary>
    public void RegisterShape(string name, Action<Rectangle, RlColor> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _shapes[name] = draw ?? throw new ArgumentNullException(nameof(draw));
    }

    /// <summary>Draws the interface into the frame being drawn; call after the 3D scene (outside 3D mode).</summary>
    public void Draw()
    {
        _list.Collect(_engine.ActiveScene);
        var screenHeight = _engine.Screen.Height;

        // Shapes are drawn with either winding; the 3D pass may leave culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var graphics = _list.Graphics;
        for (var i = 0; i < graphics.Count; i++)
        {
            var graphic = graphics[i];
            var rectTransform = graphic.RectTransform;
            if (rectTransform is null)
            {
                continue;
            }

            var rect = rectTransform.ScreenRect;
            var dest = new Rectangle(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);
            var color = graphic.DrawColor;
            switch (graphic)
            {
                case TextLabel label:
                    DrawLabel(label, dest, rectTransform.ScaleFactor, color);
                    break;
                case Image image:
                    DrawImage(image, dest, color);
                    if (image.GetComponent<Slider>() is { IsActiveAndEnabled: true, fillRect: null, handleRect: null } slider)
                    {
                        DrawSliderParts(slider, dest, color.A);
                    }

                    break;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        if (++_framesSincePrune >= PruneEveryFrames)
        {
            _framesSincePrune = 0;
            Prune();
        }
    }

    private void DrawImage(Image image, Rectangle dest, Platform.Rendering.Color color)
    {
        if (color.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        var rl = RaylibConvert.ToRaylib(color);
        var sprite = image.spriteName;
        if (string.IsNullOrEmpty(sprite))
        {
            Raylib.DrawRectangleRec(dest, rl);
            return;
        }

        if (_shapes.TryGetValue(sprite, out var shape))
        {
            shape(dest, rl);
            return;
        }

        if (_reportedShapes.Add(sprite))
        {
            _engine.Logger.Warning($"No drawn shape is registered for sprite '{sprite}'; drawing a plain rectangle.");
        }

        Raylib.DrawRectangleRec(dest, rl);
    }

    private void DrawLabel(TextLabel label, Rectangle dest, float scale, Platform.Rendering.Color color)
    {
        if (color.A <= 0f || string.IsNullOrEmpty(label.text))
        {
            return;
        }

        if (!_labels.TryGetValue(label, out var cache))
        {
            cache = new LabelTextCache();
            _labels.Add(label, cache);
        }

        var size = label.fontSize * scale;
        cache.Update(label, size, dest.Width, dest.Height, _fonts);
        _fonts.DrawLayout(cache.Layout, new Vector2(dest.X, dest.Y), size, RaylibConvert.ToRaylib(color));
    }

    private static void DrawSliderParts(Slider slider, Rectangle track, float alpha)
    {
        var t = slider.normalizedValue;
        var dim = slider.interactable ? 1f : 0.5f;
        var fill = new Rectangle(track.X, track.Y, track.Width * t, track.Height);
        Raylib.DrawRectangleRec(fill, RaylibConvert.ToRaylib(s_sliderFill.WithAlpha(alpha * dim)));
        var handle = new Vector2(track.X + (track.Width * t), track.Y + (track.Height * 0.5f));
        Raylib.DrawCircleV(handle, MathF.Max(4f, track.Height * 0.75f), RaylibConvert.ToRaylib(s_sliderHandle.WithAlpha(alpha * dim)));
    }

    private void Prune()
    {
        foreach (var label in _labels.Keys)
        {
            if (label.IsDestroyed)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            _labels.Remove(label);
        }

        _stale.Clear();
    }

    // Built-in shapes, fitted to the largest square centred in the rectangle.

    private static Vector2 Center(Rectangle r) => new(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));

    private static Rectangle Square(Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + ((r.Width - side) * 0.5f), r.Y + ((r.Height - side) * 0.5f), side, side);
    }

    private static void DrawStar(Rectangle rect, RlColor color)
    {
        var center = Center(rect);
        var outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var inner = outer * 0.45f;
        var previous = StarPoint(center, 0, outer, inner);
        for (var i = 1; i <= 10; i++)
        {
            var next = StarPoint(center, i, outer, inner);
            Raylib.DrawTriangle(center, next, previous, color);
            previous = next;
        }
    }

    private static Vector2 StarPoint(Vector2 center, int index, float outer, float inner)
    {
        // Point 0 is the top tip; raylib's y grows downwards.
        var angle = (-90f + (index * 36f)) * (MathF.PI / 180f);
        var radius = index % 2 == 0 ? outer : inner;
        return center + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private static void DrawOpenHand(Rectangle rect, RlColor color)
    {
        var s = Square(rect);
        var u = s.Width / 10f;
        Raylib.DrawRectangleRounded(new Rectangle(s.X + (2.2f * u), s.Y + (4.6f * u), 5.6f * u, 5f * u), 0.45f, 6, color);
        for (var f = 0; f < 4; f++)
        {
            var height = f is 1 or 2 ? 4.6f : 3.8f;
            var x = s.X + ((2.3f + (f * 1.4f)) * u);
            Raylib.DrawRectangleRounded(new Rectangle(x, s.Y + ((5.4f - height) * u), 1.15f * u, (height + 0.6f) * u), 1f, 6, color);
        }

        Raylib.DrawRectanglePro(new Rectangle(s.X + (2.6f * u), s.Y + (6.6f * u), 1.2f * u, 3.4f * u), new Vector2(0.6f * u, 3.4f * u), -50f, color);
    }

    private static void DrawPressedHand(Rectangle rect, RlColor color)
    {
        var s = Square(rect);
        var u = s.Width / 10f;
        Raylib.DrawRectangleRounded(new Rectangle(s.X + (2f * u), s.Y + (3.6f * u), 6f * u, 5.8f * u), 0.45f, 6, color);
        for (var f = 0; f < 4; f++)
        {
            Raylib.DrawCircleV(new Vector2(s.X + ((2.8f + (f * 1.45f)) * u), s.Y + (3.7f * u)), 0.8f * u, color);
        }

        // The thumb folds over the fingers, so it gets a shade to stand out from them.
        var shade = new RlColor((byte)(color.R * 0.8f), (byte)(color.G * 0.8f), (byte)(color.B * 0.8f), color.A);
        Raylib.DrawRectangleRounded(new Rectangle(s.X + (1.2f * u), s.Y + (5.6f * u), 4.6f * u, 1.3f * u), 1f, 6, shade);
    }
}
