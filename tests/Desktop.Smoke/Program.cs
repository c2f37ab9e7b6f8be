// Opens the window on a small scene built in code, for the desktop smoke test: with
// `--frames N --screenshot PATH` it saves the picture after frame N and writes PATH.json with the
// pixels where the scene's objects must appear. With `--build-fails` the engine is built while the window
// opens and its build throws: it prints what came out of the host and whether the window is still open.
using Desktop.Smoke;
using Platform;
using Platform.Desktop;
using Platform.Mathematics;
using Platform.Storage;

var buildFails = Array.IndexOf(args, "--build-fails") >= 0;
var options = WindowOptions.Parse(Array.FindAll(args, static a => a != "--build-fails"), out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(WindowOptions.Usage);
    return 64;
}

if (options.HelpRequested)
{
    Console.WriteLine(WindowOptions.Usage);
    return 0;
}

if (buildFails)
{
    try
    {
        new WindowHost(static () => throw new InvalidDataException(BuildFailure.Message), options).Run();
        Console.WriteLine("the host returned");
        return 1;
    }
    catch (InvalidDataException ex)
    {
        Console.WriteLine($"thrown: {ex.Message}");
        Console.WriteLine($"window open: {Raylib_cs.Raylib.IsWindowReady()}");
        Console.WriteLine(ex.StackTrace);
        return 3;
    }
}

var data = Path.Combine(Path.GetTempPath(), "hand-in-hand-smoke-" + Guid.NewGuid().ToString("N"));
try
{
    // The sparks' spread comes from the game's random generator: a fixed seed makes every run draw the same picture.
    GameRandom.Seed(7);
    var engine = new Engine(new EngineOptions { Files = new AppFiles(data), ScreenWidth = options.Width, ScreenHeight = options.Height });
    engine.Scenes.Add("Smoke", SmokeScene.Build);
    engine.LoadSceneNow(0);
    var code = new WindowHost(engine, options).Run();
    if (code == 0 && options.ScreenshotPath is { } shot)
    {
        SmokeScene.WriteProbes(engine, shot + ".json");
    }

    return code;
}
finally
{
    if (Directory.Exists(data))
    {
        Directory.Delete(data, true);
    }
}
