// Hand in Hand: starts the game in a window, or lets the bot play headless.
using Platform.Desktop;
using Platform.Storage;

var options = GameOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(GameOptions.Usage);
    return 2;
}

var window = WindowOptions.Parse(options.Rest.ToArray(), out error);
if (window is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(GameOptions.Usage + WindowOptions.Usage);
    return 2;
}

if (options.HelpRequested)
{
    Console.WriteLine(GameOptions.Usage + WindowOptions.Usage);
    return 0;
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

if (options.Headless)
{
    return BotRunner.RunHeadless(options.BotLevels!.Value, options.Level ?? 1, Console.Out, PlayBot.Goal.Win, options.DataFolder, options.SoundWav);
}

// In the window the bot plays at normal speed for a person to watch, in a temporary folder of its own.
using var botFolder = options.BotLevels is not null && options.DataFolder is null ? new TemporaryFolder(BotRunner.TemporaryFolderPrefix) : null;
var files = (options.DataFolder ?? botFolder?.FullPath) is { } folder ? new AppFiles(folder) : null;
var (engine, _) = GameBoot.CreateEngine(files, screenWidth: window.Width, screenHeight: window.Height);
if (options.Level is { } start)
{
    engine.Store.SetInt(GameKeys.Level, start - 1);
}
else if (options.BotLevels is not null)
{
    engine.Store.SetInt(GameKeys.Level, 0);
}

engine.LoadSceneNow(0);
if (options.BotLevels is { } botLevels)
{
    WindowBot.Attach(engine, window, botLevels);
}

return new WindowHost(engine, window).Run();
