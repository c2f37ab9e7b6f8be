/*
 * Checks the scale factor that a CanvasScaler writes to the Canvas on the same object, and what
 * that factor does to elements inside. MakeCanvas builds the pair; a test then sets the screen and
 * runs a frame, after which the factor is read. Disabling the scaler is the exception, as it takes
 * effect without a frame.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// With an 800 x 600 reference, a 1600 x 600 screen has ratios of 2 for width and 1 for height.
    /// They are blended as width^(1 - match) * height^match, so 0.5 gives the square root of 2, and
    /// 3200 wide at 0.25 gives 4^0.75 = 2.828. A match of 3 acts as 1. In the physical mode 192 dpi
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 0f, 1600, 600, 1.5f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0f, 1600, 600, 2f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 1f, 1600, 600, 1f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0.5f, 1600, 600, 1.41421354f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0.5f, 400, 300, 0.5f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 0.25f, 3200, 600, 2.82842708f)]
    [InlineData(ScaleMode.ScaleWithScreenSize, 3f, 1600, 600, 1f)]
    [InlineData(ScaleMode.ConstantPhysicalSize, 0f, 1600, 600, 2f)]
    public void The_factor_follows_the_mode(ScaleMode mode, float match, int width, int height, float expected)
    {
        using var f = new EngineFixture(width, height);
        f.Engine.Screen.Dpi = 192f;
        var (canvas, scaler) = MakeCanvas(mode, new Vector2(800f, 600f), match);
        // Set in every case, yet only the constant pixel mode uses it; the other rows would show
        // 1.5 mixed in otherwise.
        scaler.scaleFactor = 1.5f;

        f.Frame();

        Assert.Equal(expected, canvas.ScaleFactor, 5);
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void A_top_right_element_keeps_its_corner_at_any_window_size(int width, int height, float scale)
    {
        using var f = new EngineFixture(1080, 1920);
        var (canvas, _) = MakeCanvas(ScaleMode.ScaleWithScreenSize, new Vector2(1080f, 1920f), 0.5f);
        var badge = new SceneObject("badge");
        badge.Transform.SetParent(canvas.Transform, false);
        var rect = badge.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = new Vector2(-20f, -30f);
        rect.sizeDelta = new Vector2(200f, 100f);
        f.Frame();

        // The layout has already settled at full size, so this tests a live resize and needs
        // another frame for the scaler to follow.
        f.Engine.Screen.SetSize(width, height);
        f.Frame();

        // In canvas units nothing moved; on the screen the gap to the corner scales with the window.
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        // The canvas stays 1080 x 1920 units, as 540 / 0.5 = 1080. The badge starts at 1080 - 20 -
        // 200 = 860 and 1920 - 30 - 100 = 1790.
        Assert.Equal(new Rect(860f, 1790f, 200f, 100f), rect.CanvasRect);
        var screen = rect.ScreenRect;
        Assert.Equal(width - (20f * scale), screen.Max.X, 3);
        Assert.Equal(height - (30f * scale), screen.Max.Y, 3);
        Assert.Equal(200f * scale, screen.Width, 3);
    }

    [Fact]
    public void A_disabled_scaler_gives_the_canvas_back_its_unit_factor()
    {
        using var f = new EngineFixture(1600, 1200);
        var (canvas, scaler) = MakeCanvas(ScaleMode.ScaleWithScreenSize, new Vector2(800f, 600f), 0f);
        f.Frame();
        Assert.Equal(2f, canvas.ScaleFactor);

        // The factor must not stay at 2 once nothing maintains it.
        scaler.Enabled = false;

        Assert.Equal(1f, canvas.ScaleFactor);
    }

    private static (Canvas Canvas, CanvasScaler Scaler) MakeCanvas(ScaleMode mode, Vector2 reference, float match)
    {
        var obj = new SceneObject("canvas");
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = mode;
        scaler.referenceResolution = reference;
        scaler.matchWidthOrHeight = match;
        return (canvas, scaler);
    }
}
