using Platform;
using Platform.Data;
using Platform.Diagnostics;
using Platform.Resources;
using Platform.Storage;

/// <summary>
/// Builds an engine that plays this game: the types scene files may name, the assets folder, the
/// scene list (the game scene is build index 0), the sound effects, the resources folder and the log (console and a
/// file in the data folder).
/// The window, the headless tests and the bot all start the game through here.
/// </summary>
public static class GameBoot
{
    /// <summary>The folder name of the game's per-user data.</summary>
    public const string DataFolderName = "HandInHand";

    /// <summary>The game scene's path under the assets folder.</summary>
    public const string GameScenePath = "scenes/game.json";

    /// <summary>The folder under the assets folder that resources are loaded from by name.</summary>
    public const string ResourcesFolderName = "resources";

    /// <summary>The registry of every type the game's scene data may create.</summary>
    public static TypeRegistry CreateRegistry() =>
        TypeRegistry.CreateDefault()
            .RegisterAssembly(typeof(Quillon.InputPanel).Assembly)
            .RegisterAssembly(typeof(GameBoot).Assembly);

    /// <summary>The assets folder shipped next to the executable, or found upwards from it when running from a build tree.</summary>
    public static string FindAssetsFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var shipped = Path.Combine(start, "assets");
            if (File.Exists(Path.Combine(shipped, GameScenePath)))
            {
                return shipped;
            }

            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var source = Path.Combine(dir.FullName, "game", "assets");
                if (File.Exists(Path.Combine(source, GameScenePath)))
                {
                    return source;
                }
            }
        }

        throw new DirectoryNotFoundException($"The game's assets folder (with {GameScenePath}) was not found next to {AppContext.BaseDirectory}.");
    }

    /// <summary>Creates an engine with the game's scenes registered; call <see cref="Engine.LoadSceneNow"/> with 0 to start.</summary>
    /// <param name="files">The data folder (the store, the log file); the player's own when null.</param>
    /// <param name="logger">The log; console plus a log file in the data folder when null.</param>
    /// <param name="screenWidth">Initial screen width in pixels.</param>
    /// <param name="screenHeight">Initial screen height in pixels.</param>
    /// <param name="assetsFolder">The assets folder; found automatically when null.</param>
    public static (Engine Engine, AssetLibrary Assets) CreateEngine(AppFiles? files = null, Logger? logger = null, int screenWidth = 540, int screenHeight = 960, string? assetsFolder = null)
    {
        // The sound effects and the registry of types need nothing of the engine: they are made on the thread pool
        // while the data folder, the log and the engine are set up, and taken in the order they were made in before.
        var sounds = Task.Run(GameSounds.MakeAll);
        var registry = Task.Run(CreateRegistry);
        files ??= AppFiles.ForGame(DataFolderName);
        logger ??= new Logger(new ConsoleLogSink(), new FileLogSink(files.PathFor("game.log")));

        var engine = new Engine(new EngineOptions { Files = files, Logger = logger, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        GameSounds.AddTo(engine.Services.Sound.Bank, sounds.GetAwaiter().GetResult());
        var folder = assetsFolder ?? FindAssetsFolder();
        var assets = new AssetLibrary(folder, registry.GetAwaiter().GetResult());
        assets.AddScene(engine.Scenes, "Game", GameScenePath);

        // Loaded by name: the inspector's settings and the name lists.
        engine.Resources = new ResourceStore(Path.Combine(folder, ResourcesFolderName));
        return (engine, assets);
    }
}
