using Platform.Desktop;

namespace Desktop.Tests;

public sealed class LitShaderSourceTests
{
    public static TheoryData<string> Stages => new() { "lit.vs.glsl", "lit-instanced.vs.glsl", "lit.fs.glsl" };

    // GLSL takes nothing but comments and blank lines before #version, so the switch goes right after it.
    [Theory]
    [MemberData(nameof(Stages))]
    public void The_textured_variant_is_the_plain_source_with_the_switch_defined_right_after_the_version(string stage)
    {
        var plain = LitShader.ReadSource(stage, textured: false).Split('\n');
        var textured = LitShader.ReadSource(stage, textured: true).Split('\n');

        Assert.StartsWith("#version ", plain[0], StringComparison.Ordinal);
        Assert.Equal(plain[0], textured[0]);
        Assert.Equal("#define TEXTURED", textured[1]);
        Assert.DoesNotContain(plain, line => line.Contains("#define TEXTURED", StringComparison.Ordinal));
        Assert.Equal(plain, textured.Where((_, i) => i != 1));
    }

    // Every use of the picture and its coordinates sits inside the switch, so the plain variant neither reads the
    // picture nor passes a coordinate from stage to stage.
    [Theory]
    [MemberData(nameof(Stages))]
    public void Only_the_textured_variant_reads_the_picture_or_its_coordinates(string stage)
    {
        var used = new List<string>();
        var depth = 0;
        var inTextured = false;
        foreach (var raw in LitShader.ReadSource(stage, textured: false).Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("#if", StringComparison.Ordinal))
            {
                depth++;
                inTextured = line == "#ifdef TEXTURED";
                continue;
            }

            if (line.StartsWith("#else", StringComparison.Ordinal))
            {
                inTextured = false;
                continue;
            }

            if (line.StartsWith("#endif", StringComparison.Ordinal))
            {
                depth--;
                inTextured = false;
                continue;
            }

            if (!inTextured && !line.StartsWith("//", StringComparison.Ordinal) && (line.Contains("TexCoord", StringComparison.Ordinal) || line.Contains("texture", StringComparison.Ordinal)))
            {
                used.Add(line);
            }
        }

        Assert.Equal(0, depth);
        Assert.Empty(used);
    }
}
