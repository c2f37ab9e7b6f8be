using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Desktop.Smoke;

namespace Desktop.Tests;

/// <summary>
/// Runs the smoke program (copied next to the tests at build time) in a virtual X display and collects its
/// screenshot and probe report. Missing tools or a display that will not start are failures, with the reason.
/// </summary>
public sealed class SmokeRun
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    private SmokeRun(Screenshot image, ProbeReport report, string output)
    {
        Image = image;
        Report = report;
        Output = output;
    }

    public Screenshot Image { get; }

    public ProbeReport Report { get; }

    /// <summary>What the program printed, for failure messages.</summary>
    public string Output { get; }

    public static SmokeRun Start(string folder, int width, int height)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "smoke", "Desktop.Smoke.dll");
        Assert.True(File.Exists(program), $"The smoke program was not copied next to the tests: {program} is missing. Rebuild tests/Desktop.Tests.");
        var shot = Path.Combine(folder, "shot.png");
        var screen = $"-screen 0 {Math.Max(1280, width + 64)}x{Math.Max(1024, height + 64)}x24";
        var (exitCode, stdout, stderr) = InVirtualDisplay(
            screen,
            s_timeout,
            "The smoke program did not finish",
            program,
            "--frames", "10", "--fixed-frames", "--screenshot", shot, "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));

        var output = $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
        Assert.True(exitCode == 0, "The window run failed (a virtual display that could not start shows here too):\n" + output);
        Assert.True(File.Exists(shot), "The run succeeded but saved no screenshot.\n" + output);
        var report = JsonSerializer.Deserialize<ProbeReport>(File.ReadAllText(shot + ".json"))
            ?? throw new InvalidDataException("The probe report is empty.");
        return new SmokeRun(Screenshot.Load(shot), report, output);
    }

    /// <summary>
    /// Runs <paramref name="arguments"/> under the dotnet host in a virtual display of <paramref name="screen"/>
    /// (xvfb-run's screen setting) and gives what it printed; a missing xvfb-run, or a run that does not end within
    /// <paramref name="timeout"/> (its tree is killed), fails the test, the latter with <paramref name="lateMessage"/>.
    /// </summary>
    internal static (int ExitCode, string Stdout, string Stderr) InVirtualDisplay(string screen, TimeSpan timeout, string lateMessage, params string[] arguments)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            Assert.Fail("xvfb-run is not installed, so the window cannot be opened in a virtual display (apt-get install xvfb xauth).");
        }

        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var auth = Directory.CreateTempSubdirectory("hand-in-hand-xauth-");
        try
        {
            foreach (var arg in new[] { "-a", "-f", AuthFile(auth.FullName), "-s", screen, DotnetHost() }.Concat(arguments))
            {
                start.ArgumentList.Add(arg);
            }

            return RunToExit(start, timeout, lateMessage);
        }
        finally
        {
            try
            {
                auth.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="start"/> (its output redirected) and gives its exit code and output; a run that does not
    /// end within <paramref name="timeout"/> has its tree killed and fails the test with <paramref name="lateMessage"/>.
    /// </summary>
    internal static (int ExitCode, string Stdout, string Stderr) RunToExit(ProcessStartInfo start, TimeSpan timeout, string lateMessage)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{lateMessage} within {timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// The X authority file for xvfb-run's <c>-f</c>, in <paramref name="folder"/>. Without one, xvfb-run makes a
    /// temporary folder of its own, and when it cannot remove that folder at the end (seen with several virtual
    /// displays starting and stopping at once) it exits 5 in place of the program's exit code.
    /// </summary>
    internal static string AuthFile(string folder) => Path.Combine(folder, "Xauthority");

    internal static string DotnetHost()
    {
        // The SDK tells test hosts where its dotnet is; a plain "dotnet" from the path is the fallback.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The repository these tests were built from: the first folder above them that holds the solution.</summary>
    internal static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "HandInHand.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException($"No HandInHand.slnx above {AppContext.BaseDirectory}.");
    }

    internal static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
