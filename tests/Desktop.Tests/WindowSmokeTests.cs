using Desktop.Smoke;

namespace Desktop.Tests;

/// <summary>
/// Opens the real window on the smoke scene in a virtual display and reads its screenshot: the picture must be
/// a drawn scene, and every probe — a point of an object projected by the camera's own matrices — must show
/// that object's colour, and the camera's ray through that pixel must hit that object's collider: drawing and
/// picking agree (and +x is on the right).
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "desktop-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_window_draws_each_object_where_the_camera_projects_it(int width, int height)
    {
        var run = SmokeRun.Start(_folder, width, height);
        var image = run.Image;

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal((width, height), (run.Report.Width, run.Report.Height));
        AssertNotBlank(image);
        foreach (var probe in run.Report.Probes)
        {
            AssertProbe(image, probe);
            if (probe.Object is not null)
            {
                Assert.True(probe.Object == probe.Hit, $"The ray through '{probe.Name}' at ({probe.X:F0}, {probe.Y:F0}) hit '{probe.Hit ?? "nothing"}', not the object drawn there.");
            }
        }

        foreach (var contrast in run.Report.Contrasts)
        {
            var darker = Brightness(image, contrast.Darker);
            var lighter = Brightness(image, contrast.Lighter);
            Assert.True(darker < lighter * 0.9f, $"{contrast.Name}: {darker:F2} at '{contrast.Darker.Name}' is not darker than {lighter:F2} at '{contrast.Lighter.Name}'.");
        }

        AssertGlyphs(image, run.Report.Label);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static void AssertNotBlank(Screenshot image)
    {
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                var key = (r << 16) | (g << 8) | b;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        var samples = ((image.Width + 1) / 2) * ((image.Height + 1) / 2);
        Assert.True(counts.Count >= 64, $"Only {counts.Count} distinct colours: the picture is close to blank.");
        Assert.True(counts.Values.Max() < samples * 0.5, "One colour covers half the picture.");
    }

    /// <summary>The label's rectangle holds glyphs: a fair number of pixels in the text colour, yet far from all of them.</summary>
    private static void AssertGlyphs(Screenshot image, TextArea label)
    {
        int inside = 0, text = 0;
        for (var y = (int)label.Y; y < (int)(label.Y + label.Height); y++)
        {
            for (var x = (int)label.X; x < (int)(label.X + label.Width); x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
                {
                    continue;
                }

                inside++;
                var p = image[x, y];
                if (Near(p.R / 255f, p.G / 255f, p.B / 255f, label.R, label.G, label.B, 0.12f))
                {
                    text++;
                }
            }
        }

        Assert.True(inside > 0, $"The label '{label.Text}' lies outside the picture.");
        var share = (float)text / inside;
        Assert.True(share > 0.03f && share < 0.5f, $"{share:P1} of the label '{label.Text}' is in its text colour: expected drawn glyphs, not an empty or a filled box.");
    }

    private static float Brightness(Screenshot image, Probe probe)
    {
        var (r, g, b) = Sample(image, probe);
        return r + g + b;
    }

    /// <summary>The mean colour of the 3×3 patch at a probe, so one edge pixel cannot decide.</summary>
    private static (float R, float G, float B) Sample(Screenshot image, Probe probe)
    {
        var x = (int)MathF.Round(probe.X);
        var y = (int)MathF.Round(probe.Y);
        Assert.True(x >= 1 && y >= 1 && x < image.Width - 1 && y < image.Height - 1, $"The probe '{probe.Name}' at ({x}, {y}) is off the picture.");
        float r = 0, g = 0, b = 0;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var p = image[x + dx, y + dy];
                r += p.R / 255f / 9f;
                g += p.G / 255f / 9f;
                b += p.B / 255f / 9f;
            }
        }

        return (r, g, b);
    }

    private static void AssertProbe(Screenshot image, Probe probe)
    {
        var (r, g, b) = Sample(image, probe);
        var x = (int)MathF.Round(probe.X);
        var y = (int)MathF.Round(probe.Y);
        var seen = $"'{probe.Name}' at ({x}, {y}) shows ({r:F2}, {g:F2}, {b:F2}), expected ({probe.R:F2}, {probe.G:F2}, {probe.B:F2})";
        if (probe.Kind == ProbeKind.Absent)
        {
            Assert.False(Near(r, g, b, probe.R, probe.G, probe.B, 0.15f), seen.Replace("expected", "not expected", StringComparison.Ordinal));
            return;
        }

        if (probe.Kind == ProbeKind.Flat)
        {
            Assert.True(Near(r, g, b, probe.R, probe.G, probe.B, 0.04f), seen);
            return;
        }

        // Light changes how bright a surface is, not its hue.
        var sum = r + g + b;
        var expectedSum = probe.R + probe.G + probe.B;
        var distance = MathF.Sqrt(
            Square((r / sum) - (probe.R / expectedSum)) + Square((g / sum) - (probe.G / expectedSum)) + Square((b / sum) - (probe.B / expectedSum)));
        Assert.True(sum > 0.25f, seen + " (too dark: unlit or black)");
        Assert.True(distance < 0.07f, seen + $" (hue off by {distance:F3})");
    }

    /// <summary>True when every channel is within <paramref name="tolerance"/> of the expected one.</summary>
    private static bool Near(float r, float g, float b, float expectedR, float expectedG, float expectedB, float tolerance) =>
        Math.Abs(r - expectedR) < tolerance && Math.Abs(g - expectedG) < tolerance && Math.Abs(b - expectedB) < tolerance;

    private static float Square(float v) => v * v;
}
