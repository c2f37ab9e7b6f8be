/*
 * Checks how SkyGradient.Of picks the top and bottom colours of the backdrop from an optional sky
 * material and the camera background. Each test sets only the properties its case needs and
 * compares the returned pair.
 */
using Platform.Desktop;
using Platform.Rendering;

namespace Desktop.Tests;

public sealed class SkyGradientTests
{
    /// <summary>
    /// The alpha of 0.5 makes the forced opacity visible in the test without a sky.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f, 0.5f);
    private static readonly Color Top = new(0.2f, 0.4f, 0.8f);
    private static readonly Color Bottom = new(0.9f, 0.8f, 0.7f);

    [Fact]
    public void Without_a_sky_the_camera_background_fills_the_window_opaquely()
    {
        var (top, bottom) = SkyGradient.Of(null, Background);

        Assert.Equal(Background.WithAlpha(1f), top);
        Assert.Equal(top, bottom);
    }

    [Fact]
    public void Stored_top_and_bottom_colours_are_used_as_they_are()
    {
        var sky = new Material { shader = "Skybox" };
        sky.SetColor("_TopColor", Top);
        sky.SetColor("_BottomColor", Bottom);

        Assert.Equal((Top, Bottom), SkyGradient.Of(sky, Background));
    }

    /// <summary>
    /// Either property alone must give the same result: the tint on top, and below it the tint
    /// blended towards white by HorizonLightening.
    /// </summary>
    [Theory]
    [InlineData("_Tint")]
    [InlineData("_Color")]
    public void A_single_tint_is_the_top_and_a_lighter_horizon_below(string property)
    {
        var sky = new Material { shader = "Skybox" };
        sky.SetColor(property, Top);

        var (top, bottom) = SkyGradient.Of(sky, Background);

        Assert.Equal(Top, top);
        Assert.Equal(Color.Lerp(Top, Color.White, SkyGradient.HorizonLightening), bottom);
    }

    [Fact]
    public void Exposure_scales_both_colours_and_stays_in_range()
    {
        var sky = new Material { shader = "Skybox" };
        sky.SetColor("_TopColor", Top);
        sky.SetColor("_BottomColor", Bottom);
        sky.SetFloat("_Exposure", 2f);

        var (top, bottom) = SkyGradient.Of(sky, Background);

        // Doubling Top gives 0.4, 0.8 and 1.6, the last capped at 1; doubled, each channel of
        // Bottom exceeds 1.
        Assert.Equal(new Color(0.4f, 0.8f, 1f), top);
        Assert.Equal(new Color(1f, 1f, 1f), bottom);
    }

    [Fact]
    public void A_material_without_exposure_is_not_darkened()
    {
        // No _Exposure is set here, so a missing value must act as 1; read as 0, it would turn
        // both colours black.
        var sky = new Material { shader = "Unlit" };
        sky.SetColor("_TopColor", Top);
        sky.SetColor("_BottomColor", Bottom);

        Assert.Equal((Top, Bottom), SkyGradient.Of(sky, Background));
    }
}
