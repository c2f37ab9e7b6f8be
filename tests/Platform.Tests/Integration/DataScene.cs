using Platform.Data;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tests.Data;

namespace Platform.Tests.Integration;

/// <summary>
/// What a game has at start-up: an engine, an assets folder that fixture files are written into, and an
/// asset library over it with the platform's default types plus the test behaviours.
/// </summary>
public sealed class DataScene : IDisposable
{
    private readonly DataFolder _folder = new();
    private AssetLibrary? _library;

    public EngineFixture Fixture { get; } = new();

    public Engine Engine => Fixture.Engine;

    /// <summary>The library, made on first use so tests can write their files first.</summary>
    public AssetLibrary Library => _library ??= new AssetLibrary(_folder.Root, TypeRegistry.CreateDefault()
        .RegisterComponent<TriggerLog>()
        .RegisterComponent<Counter>()
        .RegisterComponent<SkySwitch>());

    /// <summary>Writes a fixture file; single quotes become double quotes.</summary>
    public void Write(string relativePath, string json) => _folder.Write(relativePath, json);

    /// <summary>Loads a template file and places a copy of it in the running scene.</summary>
    public SceneObject Instantiate(string templatePath) => Engine.Instantiate(Library.LoadTemplate(templatePath));

    /// <summary>Adds a scene file to the engine's scene list and loads it now, the way a host starts its first scene.</summary>
    public Scene.Scene LoadScene(string scenePath)
    {
        var index = Library.AddScene(Engine.Scenes, Path.GetFileNameWithoutExtension(scenePath), scenePath);
        Engine.LoadSceneNow(index);
        return Engine.ActiveScene;
    }

    /// <summary>The object of the loaded scene with this name; fails the test when there is none.</summary>
    public SceneObject Find(string name) => Engine.ActiveScene.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No object named '{name}' in the scene.");

    public void Frames(int count) => Fixture.Frames(count);

    public void Dispose()
    {
        Fixture.Dispose();
        _folder.Dispose();
    }
}
