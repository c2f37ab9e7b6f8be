// Hand in Hand: starts the game in a window, or lets the bot play headless.
using Platform.Desktop;
using Platform.Storage;

var startup = new StartupTimeline();
startup.Mark("main");

// Asking for help is answered whatever else the command line holds.
if (Array.Exists(args, static a => a is "--help" or "-h"))
{
    Console.WriteLine(GameOptions.Usage + Environment.NewLine + Environment.NewLine + WindowOptions.Usage);
    return 0;
}

var options = GameOptions.Parse(args, out var window, out var error);
if (options is null || window is null)
{
    // One line that names the option and what was wrong with it.
    Console.Error.WriteLine($"{error}; see --help");
    return 2;
}

// Before the window or the disk is touched: a run that cannot work says why in one line.
if (options.DataFolder is { } dataFolder && StartChecks.DataFolderFault(dataFolder) is { } dataFault)
{
    Console.Error.WriteLine(dataFault);
    return 2;
}

if (!options.Headless && !StartChecks.HasDisplay())
{
    Console.Error.WriteLine(StartChecks.NoDisplayMessage);
    return 2;
}

startup.Mark("checks");
if (!options.Headless)
{
    // The window's GL libraries load on a thread while the host gets ready and the window library connects to
    // the display (after the display check, whose library would otherwise wait for them).
    GraphicsPreload.Start();
}

if (options.Headless)
{
    return BotRunner.RunHeadless(options.BotLevels!.Value, options.Level ?? 1, Console.Out, PlayBot.Goal.Win, options.DataFolder, options.SoundWav);
}

// In the window the bot plays at normal speed for a person to watch, in a temporary folder of its own.
using var botFolder = options.BotLevels is not null && options.DataFolder is null ? new TemporaryFolder(BotRunner.TemporaryFolderPrefix) : null;
var files = (options.DataFolder ?? botFolder?.FullPath) is { } folder ? new AppFiles(folder) : null;

// The engine and its first scene are built on a thread of their own while the window opens; the host runs no
// frame before they are done, and what the build throws comes out of Run unchanged.
Func<bool>? allWon = null;
window.Startup = startup;
var code = new WindowHost(
    () =>
    {
        var (engine, _) = GameBoot.CreateEngine(files, screenWidth: window.Width, screenHeight: window.Height);
        startup.Mark("engine");
        if (options.Level is { } start)
        {
            LevelSession.StartAt(engine, start);
        }
        else if (options.BotLevels is not null)
        {
            LevelSession.StartAt(engine, 1);
        }

        engine.LoadSceneNow(0);
        startup.Mark("scene");
        if (options.BotLevels is { } botLevels)
        {
            allWon = WindowBot.Attach(engine, window, botLevels, Console.Out);
        }

        return engine;
    },
    window).Run();

// As without a window: the bot's run fails unless it won every level.
return code == 0 && allWon is not null && !allWon() ? 1 : code;
