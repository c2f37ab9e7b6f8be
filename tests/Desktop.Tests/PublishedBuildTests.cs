using System.Buffers.Binary;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Publishes the game the way a release is made (self-contained, for this machine's runtime) into a folder outside
/// the repository, then starts the published executable from yet another folder in a virtual display for a few
/// frames. A missing asset, native library or runtime file shows up here as a failed start or an empty picture,
/// long before a player downloads the build.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    private static readonly TimeSpan s_publishTimeout = TimeSpan.FromMinutes(8);
    private static readonly TimeSpan s_runTimeout = TimeSpan.FromMinutes(2);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "published-build-" + Guid.NewGuid().ToString("N"));

    public PublishedBuildTests() => Directory.CreateDirectory(_root);

    [Fact]
    public void The_published_game_starts_without_the_sdk_and_draws_its_first_level()
    {
        if (!OperatingSystem.IsLinux())
        {
            // The virtual display exists only on Linux; other platforms are published by the same command.
            return;
        }

        var repo = SmokeRun.FindRepository();
        var release = Path.Combine(_root, "Hand in Hand");
        var publish = Run(
            SmokeRun.DotnetHost(),
            repo,
            s_publishTimeout,
            // The test host's MSBuild settings must not steer a fresh publish.
            ["MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly"],
            "publish", Path.Combine(repo, "game"), "-c", "Release", "-r", "linux-x64",
            // Its own build folders, so the publish never races the test run's own builds of the same projects.
            "--artifacts-path", Path.Combine(_root, "artifacts"),
            "-o", release);
        Assert.True(publish.ExitCode == 0, "dotnet publish failed:\n" + publish.Output);

        var executable = Path.Combine(release, "Game");
        Assert.True(File.Exists(executable), $"The release folder has no executable: {executable}.");
        Assert.True(File.Exists(Path.Combine(release, "libraylib.so")), "raylib's native library is not beside the executable.");
        Assert.True(File.Exists(Path.Combine(release, "assets", "scenes", "game.json")), "The game scene is not in the release folder.");
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVu-LICENSE.txt" })
        {
            Assert.True(File.Exists(Path.Combine(release, "Fonts", font)), $"{font} is not in the release's Fonts folder.");
        }

        Assert.False(File.Exists(Path.Combine(release, "Game.runtimeconfig.json")) && RuntimeConfigNamesFramework(release), "The release depends on an installed .NET runtime.");

        // Started from a folder of its own, as a player would start it.
        var elsewhere = Path.Combine(_root, "player");
        Directory.CreateDirectory(elsewhere);
        var shot = Path.Combine(elsewhere, "first.png");
        var xvfb = SmokeRun.FindOnPath("xvfb-run");
        Assert.True(xvfb is not null, "xvfb-run is not installed, so the window cannot be opened in a virtual display (apt-get install xvfb xauth).");
        var run = Run(
            xvfb,
            elsewhere,
            s_runTimeout,
            // Nothing may point the game at the SDK's runtime: it must bring its own.
            ["DOTNET_ROOT", "DOTNET_HOST_PATH", "DOTNET_ROOT_X64"],
            "-a", "-f", SmokeRun.AuthFile(_root), "-s", "-screen 0 1280x1024x24", executable,
            "--frames", "20", "--fixed-frames", "--screenshot", shot, "--data", Path.Combine(elsewhere, "data"));
        Assert.True(run.ExitCode == 0, "The published game failed to run:\n" + run.Output);
        Assert.True(File.Exists(shot), "The published game ran but saved no screenshot.\n" + run.Output);

        var (width, height) = PngSize(shot);
        Assert.Equal((540, 960), (width, height));
        Assert.True(new FileInfo(shot).Length > 20_000, "The screenshot is too small to hold a drawn scene.\n" + run.Output);
        Assert.Empty(Directory.GetFiles(elsewhere, "screenshot*.png"));

        // The faces come from the release itself, found without asking fontconfig.
        var log = File.ReadAllText(Path.Combine(elsewhere, "data", "game.log"));
        Assert.Contains(Path.Combine(release, "Fonts", "DejaVuSans.ttf"), log);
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
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static bool RuntimeConfigNamesFramework(string release)
    {
        // A self-contained build lists included frameworks; a framework-dependent one names "framework(s)" to find.
        var text = File.ReadAllText(Path.Combine(release, "Game.runtimeconfig.json"));
        return text.Contains("\"framework\"", StringComparison.Ordinal) || text.Contains("\"frameworks\"", StringComparison.Ordinal);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            stream.ReadExactly(header);
        }

        Assert.True(header[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "The screenshot is not a PNG file.");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    private static (int ExitCode, string Output) Run(string program, string folder, TimeSpan timeout, string[] unset, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var name in unset)
        {
            start.Environment.Remove(name);
        }

        var (exitCode, stdout, stderr) = SmokeRun.RunToExit(start, timeout, $"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish");
        return (exitCode, $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}");
    }
}
