/*
 * Pins the order in which DrawList.SurfaceColor chooses: a stored _Color first, then a stored
 * _BaseColor, and white where neither the material nor its shader offers a colour.
 */
using Platform.Desktop;
using Platform.Rendering;

namespace Desktop.Tests;

public sealed class SurfaceColorTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void The_stored_colour_wins_over_the_stored_base_colour_in_any_order()
    {
        var material = new Material();
        material.SetColor("_BaseColor", Blue);
        material.SetColor("_Color", Red);

        Assert.Equal(Red, DrawList.SurfaceColor(material));
    }

    [Fact]
    public void A_material_that_stores_only_a_base_colour_is_drawn_in_it()
    {
        var material = new Material();
        material.SetColor("_BaseColor", Blue);

        Assert.Equal(Blue, DrawList.SurfaceColor(material));
    }

    [Fact]
    public void A_shader_that_knows_no_colour_draws_white_rather_than_invisible()
    {
        // An unknown shader, a known one without a colour and a null material share one answer, so
        // the caller needs no check before drawing.
        Assert.Equal(Color.White, DrawList.SurfaceColor(new Material { shader = "no such shader" }));
        Assert.Equal(Color.White, DrawList.SurfaceColor(new Material { shader = "Skybox" }));
        Assert.Equal(Color.White, DrawList.SurfaceColor(null));
    }
}
