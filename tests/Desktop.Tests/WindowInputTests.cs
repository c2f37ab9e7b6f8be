using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// The game in a virtual display, driven by the X server's own synthetic input: a click as fast as a mouse
/// sends it (press and release in one burst) and F12, held and tapped.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "window-input-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests() => Directory.CreateDirectory(_root);

    // The window opens at 540 x 960; the sound switch sits 50 px in from the right and 40 px up from the bottom.
    private const string Script =
        """
        "$GAME_HOST" "$GAME" --data "$DATA" --fixed-frames --frames 480 &
        pid=$!
        wid=$(xdotool search --sync --name '^Hand in Hand$' | head -n 1)
        sleep 3
        eval "$(xdotool getwindowgeometry --shell "$wid")"
        xdotool mousemove $((X + WIDTH - 50)) $((Y + HEIGHT - 40))
        sleep 0.3
        xdotool click 1
        sleep 0.5
        xdotool keydown F12
        sleep 0.3
        xdotool keyup F12
        sleep 0.5
        xdotool key F12
        wait $pid
        """;

    [Fact]
    public async Task A_quick_click_works_a_button_and_each_F12_leaves_one_screenshot_in_the_data_folder_only()
    {
        if (!OperatingSystem.IsLinux())
        {
            // The virtual display and its input tools exist only on Linux.
            return;
        }

        var xvfb = SmokeRun.FindOnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed (apt-get install xvfb xauth).");
        Assert.True(SmokeRun.FindOnPath("xdotool") is not null, "xdotool is not installed (apt-get install xdotool).");
        var game = GameBuild();
        var data = Path.Combine(_root, "data");
        var working = Path.Combine(_root, "working");
        Directory.CreateDirectory(working);

        var start = new ProcessStartInfo(xvfb)
        {
            WorkingDirectory = working,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "-f", SmokeRun.AuthFile(_root), "-s", "-screen 0 1280x1024x24", "sh", "-c", Script })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["GAME_HOST"] = SmokeRun.DotnetHost();
        start.Environment["GAME"] = game;
        start.Environment["DATA"] = data;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(s_timeout))
        {
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"The game did not finish within {s_timeout.TotalSeconds} s.");
            }
        }

        var output = $"exit {process.ExitCode}\n--- stdout\n{await stdout}\n--- stderr\n{await stderr}";
        Assert.True(process.ExitCode == 0, "The window run failed:\n" + output);

        // The click switched the sound off, which the game remembers.
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))))
        {
            Assert.True(store.RootElement.GetProperty("values").TryGetProperty("MUTED", out var muted) && muted.GetProperty("int").GetInt32() == 1, "The quick click did not reach the sound switch.\n" + output);
        }

        // Two presses, two pictures, all in the data folder; raylib's own shot is not left in the working folder.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png").Length);
        Assert.Empty(Directory.GetFiles(working));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The game as the solution's build left it, in the same configuration as these tests.</summary>
    private static string GameBuild()
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!.Name;
        var game = Path.Combine(SmokeRun.FindRepository(), "game", "bin", configuration, framework.Name, "Game.dll");
        Assert.True(File.Exists(game), $"The game is not built at {game}: build the solution first.");
        return game;
    }
}
