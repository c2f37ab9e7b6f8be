using System.Diagnostics;
using Desktop.Smoke;

namespace Desktop.Tests;

/// <summary>
/// A host that builds its engine while its window opens, with a build that fails: the failure comes out of the
/// host as the build threw it, the window it had opened is closed, and nothing hangs. Runs the smoke program in a
/// virtual display.
/// </summary>
public sealed class WindowBuildTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void A_failed_build_comes_out_of_the_host_unchanged_after_the_window_is_closed()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "smoke", "Desktop.Smoke.dll");
        Assert.True(File.Exists(program), $"The smoke program was not copied next to the tests: {program} is missing.");
        var (exitCode, printed, stderr) = SmokeRun.InVirtualDisplay(
            "-screen 0 1280x1024x24", s_timeout, "The smoke program with a failing build did not end", program, "--build-fails", "--frames", "2");
        Assert.True(exitCode == 3, $"The host did not throw the build's failure:\nexit {exitCode}\n--- stdout\n{printed}\n--- stderr\n{stderr}");
        var lines = printed.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal("thrown: " + BuildFailure.Message, lines[0]);
        Assert.Equal("window open: False", lines[1]);

        // Its trace begins in the build, where it was thrown.
        Assert.Contains("<Main>", lines[2], StringComparison.Ordinal);
    }
}
