/*
 * Checks the renderer and material extensions: which colour property a write lands on, replacing a
 * material by index, and reading or writing blend shape weights by index or name. The constructor
 * prepares a face with three blend shapes, while the material tests create their own materials and
 * pick a shader by name to decide which properties exist. Bad input is expected to leave things
 * unchanged, and only ChangeMaterial is shown to log an error for it. The fixture supplies the
 * engine that destroys objects and the log capture.
 */
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scene;

namespace Quillon.Tests.Extensions;

// Several operations share their name and parameters with the platform's own members, which instance syntax
// would call, so these tests call the library through its class.
public sealed class RendererExtensionsTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly EngineFixture _f = new();
    private readonly SkinnedMeshRenderer _face;

    /// <summary>
    /// "Smile" appears twice, with weights 0 and 70, so a test can tell which copy was touched.
    /// "Blink" starts at 20, which sets a real reading apart from the 0 returned on failure.
    /// </summary>
    public RendererExtensionsTests()
    {
        _face = new SceneObject("face").AddComponent<SkinnedMeshRenderer>();
        _face.blendShapes.Add(new BlendShape { name = "Smile" });
        _face.blendShapes.Add(new BlendShape { name = "Blink", weight = 20f });
        _face.blendShapes.Add(new BlendShape { name = "Smile", weight = 70f });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks at the colours the material itself has stored, not at what its shader declares, so it
    /// tells whether a write took place.
    /// </summary>
    private static bool Stores(Material material, string property) => material.colors.Exists(c => c.name == property);

    [Fact]
    public void The_property_ids_are_those_of_the_two_colour_names()
    {
        Assert.Equal(Material.PropertyToId("_Color"), RendererExtensions.ColorProperty);
        Assert.Equal(Material.PropertyToId("_BaseColor"), RendererExtensions.BaseColorProperty);
    }

    [Fact]
    public void A_shader_with_both_colours_gets_the_base_colour_only()
    {
        var lit = new Material { shader = "Lit" };

        RendererExtensions.SetColor(lit, Red);

        Assert.Equal(Red, lit.GetColor("_BaseColor"));
        // "Lit" has both properties, so the missing entry shows that the base colour was chosen
        // over the other, not written along with it.
        Assert.False(Stores(lit, "_Color"));
    }

    [Fact]
    public void A_shader_without_a_base_colour_gets_the_colour_even_untested()
    {
        var sprite = new Material { shader = "Sprite" };
        // No property can be confirmed for this shader name, yet the colour is still written:
        // "_Color" is the fallback and is not tested first.
        var unknown = new Material { shader = "NoSuchShader" };

        RendererExtensions.SetColor(sprite, Red);
        RendererExtensions.SetColor(unknown, Red);

        Assert.Equal(Red, sprite.GetColor("_Color"));
        Assert.False(Stores(sprite, "_BaseColor"));
        Assert.Equal(Red, unknown.GetColor("_Color"));
    }

    [Fact]
    public void A_named_or_numbered_property_is_written_only_when_the_material_has_it()
    {
        var sprite = new Material { shader = "Sprite" };

        // The sprite shader has neither "_Tint" nor "_Glow", so these two writes are skipped, by
        // name and by id alike.
        RendererExtensions.SetColor(sprite, "_Tint", Red);
        RendererExtensions.SetColor(sprite, Material.PropertyToId("_Glow"), Red);
        RendererExtensions.SetColor(sprite, "_Color", Red);

        Assert.False(sprite.HasProperty("_Tint"));
        Assert.False(sprite.HasProperty("_Glow"));
        Assert.Equal(Red, sprite.GetColor("_Color"));

        // The same "_Tint" is written here because this shader has it.
        var skybox = new Material { shader = "Skybox" };
        RendererExtensions.SetColor(skybox, Material.PropertyToId("_Tint"), Red);
        Assert.Equal(Red, skybox.GetColor("_Tint"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ChangeMaterial_replaces_the_material_at_the_index(int index)
    {
        var renderer = new SceneObject("box").AddComponent<MeshRenderer>();
        var (first, second, replacement) = (new Material { name = "a" }, new Material { name = "b" }, new Material { name = "c" });
        renderer.materials.AddRange([first, second]);

        renderer.ChangeMaterial(replacement, index);

        Assert.Same(replacement, renderer.materials[index]);
        // With two slots, 1 - index is the other one: index 0 checks slot 1, which must still hold
        // the second material.
        Assert.Same(index == 0 ? second : first, renderer.materials[1 - index]);
        Assert.Empty(_f.Capture.Entries);
    }

    /// <summary>
    /// 2 equals the number of materials, the first index past the end, and -1 lies just below the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void ChangeMaterial_outside_the_list_logs_the_index_and_changes_nothing(int index)
    {
        var renderer = new SceneObject("box").AddComponent<MeshRenderer>();
        var (first, second) = (new Material { name = "a" }, new Material { name = "b" });
        renderer.materials.AddRange([first, second]);

        renderer.ChangeMaterial(new Material(), index);

        Assert.Equal([first, second], renderer.materials);
        // Single also fails on a second entry, so the bad index must be reported exactly once.
        var entry = Assert.Single(_f.Capture.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Equal("Renderer doesn't have a material at " + index, entry.Message);
    }

    [Fact]
    public void The_default_index_is_the_first_material()
    {
        var renderer = new SceneObject("box").AddComponent<MeshRenderer>();
        renderer.materials.Add(new Material());
        var replacement = new Material();

        // Leaving out the index means 0.
        renderer.ChangeMaterial(replacement);

        Assert.Same(replacement, Assert.Single(renderer.materials));
    }

    /// <summary>
    /// "Smile" sits at 0 and 2 and gives 0, the lowercase spelling is not found, and -1 stands for
    /// no match.
    /// </summary>
    [Theory]
    [InlineData("Smile", 0)]
    [InlineData("Blink", 1)]
    [InlineData("smile", -1)]
    [InlineData("Frown", -1)]
    public void A_blend_shape_index_is_the_first_of_that_exact_name(string name, int expected)
    {
        _face.GetBlendShapeIndex(name, out var index);

        Assert.Equal(expected, index);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(42f, 42f)]
    public void Setting_a_weight_by_index_clamps_it(float weight, float expected)
    {
        // The shape starts at 20, so even the row that is not clamped proves that a write took
        // place.
        RendererExtensions.SetBlendShapeWeight(_face, 1, weight);

        Assert.Equal(expected, _face.blendShapes[1].weight);
        Assert.Equal(expected, RendererExtensions.GetBlendShapeWeight(_face, 1));
    }

    [Fact]
    public void Setting_a_weight_by_name_passes_it_on_to_the_first_shape_of_that_name()
    {
        // The renderer keeps weights within 0..100 itself.
        RendererExtensions.SetBlendShapeWeight(_face, "Smile", 150f);
        // The first "Smile" takes the value, limited to 100, and the second keeps its 70.
        Assert.Equal(100f, _face.blendShapes[0].weight);
        Assert.Equal(70f, _face.blendShapes[2].weight);

        RendererExtensions.SetBlendShapeWeight(_face, "Smile", 12.5f);
        Assert.Equal(12.5f, RendererExtensions.GetBlendShapeWeight(_face, "Smile"));
        Assert.Equal(20f, RendererExtensions.GetBlendShapeWeight(_face, "Blink"));
    }

    /// <summary>
    /// 3 equals the number of shapes, so it is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MinValue)]
    public void An_index_out_of_range_does_nothing_and_reads_zero(int index)
    {
        RendererExtensions.SetBlendShapeWeight(_face, index, 50f);

        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(_face, index));
        // The starting weights, compared in full, show that the bad index did not land on another
        // shape.
        Assert.Equal([0f, 20f, 70f], _face.blendShapes.Select(s => s.weight));
    }

    [Fact]
    public void An_unknown_name_and_a_missing_or_destroyed_renderer_do_nothing_and_read_zero()
    {
        RendererExtensions.SetBlendShapeWeight(_face, "Frown", 50f);
        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(_face, "Frown"));

        RendererExtensions.SetBlendShapeWeight(null, 0, 50f);
        RendererExtensions.SetBlendShapeWeight(null, "Smile", 50f);
        // Blink's stored weight would be 20, but with no renderer there is nothing to read and the
        // answer is 0.
        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(null, 1));
        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(null, "Blink"));

        _f.Engine.Destroy(_face);
        // A frame runs after the destruction before the calls below are made.
        _f.Frame();
        RendererExtensions.SetBlendShapeWeight(_face, 0, 50f);
        RendererExtensions.SetBlendShapeWeight(_face, "Smile", 50f);
        // Shape 1 weighed 20 before the destruction, so the 0 comes from the renderer being gone
        // and not from its stored weight.
        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(_face, 1));
        Assert.Equal(0f, RendererExtensions.GetBlendShapeWeight(_face, "Blink"));
        // The shape list can still be read from C# after the destruction, which lets the test
        // confirm that neither write reached the first shape.
        Assert.Equal(0f, _face.blendShapes[0].weight);
        // "Blink" was at index 1, but a destroyed renderer is treated as having no shapes to find.
        _face.GetBlendShapeIndex("Blink", out var index);
        Assert.Equal(-1, index);
    }
}
