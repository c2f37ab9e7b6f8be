// Opens the window on a small scene built in code, for the desktop smoke test: with
// `--frames N --screenshot PATH` it saves the picture after frame N and writes PATH.json with the
// pixels where the scene's objects must appear.
using Desktop.Smoke;
using Platform;
using Platform.Desktop;
using Platform.Mathematics;
using Platform.Storage;

var options = WindowOptions.Parse(args, out var error);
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
