/*
 * Checks how a material answers for its properties: the shader it names supplies the declared set
 * with default values, and values set on the material override or extend that set. Each property
 * can be reached by name or by the id that PropertyToId gives for the name, and the two routes
 * must agree. Shader definitions and property ids are reached through static calls, so they are
 * not tied to one material, while stored colours and floats belong to a single instance.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Theory]
    [InlineData("Lit", "_Color", true)]
    [InlineData("Lit", "_BaseColor", true)]
    [InlineData("Lit", "_Glossiness", true)]
    [InlineData("Lit", "_NoSuchProperty", false)]
    [InlineData("Unlit", "_Glossiness", false)]
    [InlineData("NoSuchShader", "_Color", false)]
    public void A_property_exists_when_the_shader_declares_it(string shader, string property, bool expected)
    {
        var material = new Material { shader = shader };

        // Asked by name and then by id because both overloads must agree. PropertyToId also has to
        // accept names that no shader declares, such as _NoSuchProperty, without throwing.
        Assert.Equal(expected, material.HasProperty(property));
        Assert.Equal(expected, material.HasProperty(Material.PropertyToId(property)));
    }

    [Fact]
    public void Declared_colours_read_white_until_set_and_unknown_ones_read_clear()
    {
        var material = new Material();

        // No shader was set, so these defaults come from the shader that a new material starts
        // with.
        Assert.Equal(Color.White, material.GetColor("_Color"));
        Assert.Equal(Color.White, material.GetColor(Material.PropertyToId("_BaseColor")));
        Assert.Equal(Color.White, material.color);
        Assert.Equal(0.5f, material.GetFloat("_Glossiness"));
        Assert.Equal(Color.Clear, material.GetColor("_NoSuchProperty"));
        // The four colour reads above must not write their defaults back, so the material still
        // stores no colours of its own.
        Assert.Empty(material.colors);
    }

    [Fact]
    public void A_colour_set_by_name_reads_back_by_id_and_the_shorthand_is_the_colour_property()
    {
        var material = new Material();
        var red = new Color(1f, 0f, 0f, 0.5f);

        material.SetColor("_BaseColor", red);
        material.color = Color.Blue;

        Assert.Equal(red, material.GetColor(Material.PropertyToId("_BaseColor")));
        Assert.Equal(Color.Blue, material.GetColor(Material.PropertyToId("_Color")));

        // _Color already holds blue, so this replaces that entry. With _BaseColor the count stays
        // at two, not three.
        material.SetColor(Material.PropertyToId("_Color"), Color.Green);
        Assert.Equal(Color.Green, material.color);
        Assert.Equal(2, material.colors.Count);
    }

    [Fact]
    public void Setting_an_undeclared_property_stores_it_on_the_material()
    {
        var material = new Material { shader = "Unlit" };
        material.SetFloat("_Wobble", 3f);
        material.SetColor("_RimColor", Color.Yellow);

        // Having a stored value is enough for HasProperty, even though the shader does not declare
        // the name.
        Assert.True(material.HasProperty("_Wobble"));
        Assert.Equal(3f, material.GetFloat(Material.PropertyToId("_Wobble")));
        Assert.Equal(Color.Yellow, material.GetColor("_RimColor"));
    }

    [Fact]
    public void Property_ids_are_stable_per_name_and_distinct_between_names()
    {
        var a = Material.PropertyToId("_Color");
        var b = Material.PropertyToId("_BaseColor");

        // Building the string from a span gives a separate instance with the same characters, so
        // the id must depend on the text and not on the reference.
        Assert.Equal(a, Material.PropertyToId(new string("_Color".AsSpan())));
        Assert.NotEqual(a, b);
        Assert.Equal(b, Material.PropertyToId("_BaseColor"));
    }

    [Fact]
    public void Changing_the_shader_name_changes_the_declared_properties()
    {
        var material = new Material();
        Assert.True(material.HasProperty("_Glossiness"));

        // The declared set follows the current shader name, so _Glossiness goes away and _Tint
        // appears on the same material.
        material.shader = "Skybox";

        Assert.False(material.HasProperty("_Glossiness"));
        Assert.True(material.HasProperty("_Tint"));
        Assert.Same(Shader.Skybox, material.ResolvedShader);
    }

    [Fact]
    public void A_copy_owns_its_properties()
    {
        var original = new Material { name = "skin", texture = "skin.png" };
        original.color = Color.Red;
        original.SetFloat("_Glossiness", 0.9f);

        var copy = new Material(original);
        // Both a colour and a float are changed after copying, so sharing either collection would
        // show up in the original.
        copy.color = Color.Green;
        copy.SetFloat("_Glossiness", 0.1f);

        Assert.Equal(Color.Red, original.color);
        Assert.Equal(0.9f, original.GetFloat("_Glossiness"));
        Assert.Equal("skin.png", copy.texture);
        Assert.Equal(Color.Green, copy.color);
    }

    [Fact]
    public void A_shader_name_can_be_defined_once()
    {
        // A definition outlives the test and a name can be taken only once, so a random suffix
        // keeps repeated runs in one process apart.
        var name = "Test" + Guid.NewGuid().ToString("N");
        var shader = Shader.Define(name, ShaderProperty.ForColor("_Ink", Color.Black));

        Assert.Same(shader, Shader.Find(name));
        Assert.Equal(Color.Black, new Material { shader = name }.GetColor("_Ink"));
        Assert.Throws<InvalidOperationException>(() => Shader.Define(name));
        // The shader name is fresh here, so the failure comes from _A being declared twice, even
        // though the two declarations differ in kind.
        Assert.Throws<ArgumentException>(() => Shader.Define(name + "x", ShaderProperty.ForFloat("_A", 1f), ShaderProperty.ForColor("_A", Color.Red)));
    }
}
