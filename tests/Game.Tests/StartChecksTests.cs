/*
 * Checks the start-up refusals at two levels. Some tests call StartChecks directly with folders
 * and display names; the others start the built game as a child process and look at its output,
 * exit code and leftovers. Every test instance has its own root folder, and StartGame points the
 * child's temporary folder inside it, so that whatever the child leaves can be seen. The process
 * tests and the display check return without checking anything outside Linux.
 */
using System.Diagnostics;

namespace Game.Tests;

/// <summary>A run that cannot work ends before the window or the disk is touched, with one line and exit code 2, leaving nothing behind.</summary>
public sealed class StartChecksTests : IDisposable
{
    /// <summary>
    /// Applied to each wait for the child's exit, so a game that hangs after its output ends fails
    /// the test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(1);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "start-checks-" + Guid.NewGuid().ToString("N"));

    public StartChecksTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The rows are static while the root folder differs per instance, so {root} stands in the text
    /// and each test replaces it in both the folder and the expected message.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "", "The data folder given with --data is empty" },
        { "  ", "The data folder given with --data is empty" },
        { "{root}/missing/data", "Cannot use the data folder '{root}/missing/data': its parent folder '{root}/missing' does not exist." },
        { "{root}/file", "Cannot use the data folder '{root}/file': it is a file, not a folder." },
        { "/proc/self", "Cannot use the data folder '/proc/self': it cannot be written to" },
        { "/proc/self/data", "Cannot use the data folder '/proc/self/data': it cannot be created" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_named_with_its_reason(string folder, string fault)
    {
        File.WriteAllText(Path.Combine(_root, "file"), "a player's file");

        // Compared by its beginning, because some rows give only the first part of the message.
        Assert.StartsWith(fault.Replace("{root}", _root), StartChecks.DataFolderFault(folder.Replace("{root}", _root)));
        Assert.Equal("a player's file", File.ReadAllText(Path.Combine(_root, "file")));
        // The check must not create the missing parent while finding out that it is missing.
        Assert.False(Directory.Exists(Path.Combine(_root, "missing")));
    }

    [Fact]
    public void A_usable_data_folder_is_made_and_left_empty()
    {
        var folder = Path.Combine(_root, "data");

        Assert.Null(StartChecks.DataFolderFault(folder));
        // Enumerating throws if the folder does not exist, so this shows both that the check
        // created it and that no trial file stayed behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4321")]
    public void A_display_that_is_not_named_or_does_not_open_is_none(string? display)
    {
        if (OperatingSystem.IsLinux())
        {
            Assert.False(StartChecks.HasDisplay(display));
        }
    }

    // Each row: the arguments, and whether DISPLAY names a display that does not exist (else it is unset).
    [Theory]
    [InlineData(new[] { "--level", "1" }, false, StartChecks.NoDisplayMessage)]
    [InlineData(new[] { "--bot", "2" }, true, StartChecks.NoDisplayMessage)]
    [InlineData(new[] { "--headless", "--bot", "1", "--data", "{root}/file" }, false, "Cannot use the data folder '{root}/file': it is a file, not a folder.")]
    [InlineData(new[] { "--data", "{root}/missing/data" }, true, "Cannot use the data folder '{root}/missing/data': its parent folder '{root}/missing' does not exist.")]
    public async Task The_game_ends_with_one_line_and_exit_code_2(string[] args, bool badDisplay, string line)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        File.WriteAllText(Path.Combine(_root, "file"), "x");
        using var game = StartGame(args, badDisplay ? ":4321" : null);
        // Reading of stderr starts before stdout is awaited; read one after the other, a full
        // stderr pipe could block the child and with it this test.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = await game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(Timeout), "The game did not end.");

        Assert.Equal(2, game.ExitCode);
        // The whole of stderr is compared, so a second line or a stack trace fails the test.
        Assert.Equal(line.Replace("{root}", _root) + Environment.NewLine, await stderr);
        Assert.Equal(string.Empty, stdout);
        Assert.Empty(Directory.EnumerateDirectories(Temp));
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGHUP")]
    public void A_bot_stopped_by_a_signal_removes_its_temporary_folder(string signal)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var game = StartGame(["--headless", "--bot", "500"], null);
        // Waits for the first line of play, so the temporary folder exists and the signal arrives
        // in the middle of a run.
        Assert.StartsWith("Level 1:", game.StandardOutput.ReadLine());
        Assert.Single(Directory.EnumerateDirectories(Temp, BotRunner.TemporaryFolderPrefix + "*"));

        // The kill command takes the name without its prefix: "SIGTERM"[3..] is "TERM".
        using (var kill = Process.Start("kill", ["-s", signal[3..], game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(game.WaitForExit(Timeout), "The game did not stop.");
        Assert.Empty(Directory.EnumerateDirectories(Temp, BotRunner.TemporaryFolderPrefix + "*"));
    }

    private string Temp => Path.Combine(_root, "tmp");

    // The game as built beside these tests, with a temporary folder of its own so what it leaves is seen.
    private Process StartGame(string[] args, string? display)
    {
        Directory.CreateDirectory(Temp);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The dotnet host that runs the tests is preferred, so the child uses the same one;
        // without a usable path, "dotnet" is searched for on PATH.
        var start = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg.Replace("{root}", _root));
        }

        // On Unix, .NET takes its temporary path from TMPDIR, so the child's temporary folders
        // land where the tests count them.
        start.Environment["TMPDIR"] = Temp;
        // The child inherits this process's environment. Removing DISPLAY first makes the result
        // the same on a desktop as on a machine without a screen.
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
    }
}
