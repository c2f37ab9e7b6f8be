/*
 * Covers how systems and scene unload listeners are registered with the engine and in what order
 * it calls them. Probe and UnloadListener write to the static log of Recorder, which is cleared
 * before each test, so one list shows the order across both kinds.
 */
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.Tests.Core;

public sealed class EngineStateTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public EngineStateTests() => Recorder.Reset();

    public void Dispose() => _f.Dispose();

    private sealed class Probe(string name) : IEngineSystem
    {
        public int Order => SystemOrder.Animation;

        public void OnFrame(float deltaTime) => Recorder.Log.Add(name + ".frame");

        public void OnSceneUnloading(Scene.Scene scene) => Recorder.Log.Add(name + ".unload " + scene.Name);
    }

    private sealed class UnloadListener(string name, bool fail = false) : ISceneUnloadListener
    {
        public void OnSceneUnloading(Scene.Scene scene)
        {
            // Logs before it throws, so the log proves that even the failing listener was reached.
            Recorder.Log.Add(name + ".unload " + scene.Name);
            if (fail)
            {
                throw new InvalidOperationException("listener failed");
            }
        }
    }

    [Fact]
    public void A_made_system_joins_its_stage_and_a_second_of_its_type_is_refused()
    {
        var probe = new Probe("made");
        Assert.Same(probe, _f.Engine.AddSystem(probe));

        // The factory is for a system that does not exist yet. Here one does, so the "created"
        // probe must not be made.
        Assert.Same(probe, _f.Engine.GetSystem<Probe>(static _ => new Probe("created")));
        Assert.Same(probe, _f.Engine.FindSystem<Probe>());
        Assert.Throws<InvalidOperationException>(() => _f.Engine.AddSystem(new Probe("second")));

        _f.Frame();
        // A single entry shows that the refused second probe was not added before the exception
        // was thrown.
        Assert.Equal(new[] { "made.frame" }, Recorder.Log);
    }

    [Fact]
    public void Scene_unload_reaches_stage_systems_then_listeners_even_past_a_failing_listener()
    {
        var index = _f.Engine.Scenes.Add("next", static () => Array.Empty<SceneObject>());
        _f.Engine.AddSystem(new Probe("system"));
        _f.Engine.AddSceneUnloadListener(new UnloadListener("bad", fail: true));
        var good = new UnloadListener("good");
        _f.Engine.AddSceneUnloadListener(good);
        // Adding the same listener again has no effect: it appears once in the log below.
        _f.Engine.AddSceneUnloadListener(good);

        _f.Engine.LoadSceneNow(index);

        // The name passed is that of the scene being left, not "next". The bad listener's
        // exception is logged as an error and does not keep the good one from its turn.
        Assert.Equal(new[] { "system.unload Untitled", "bad.unload Untitled", "good.unload Untitled" }, Recorder.Log);
        Assert.True(_f.Capture.Contains(LogLevel.Error, "listener failed"));

        // A listener is not a stage system: frames never reach it.
        Recorder.Reset();
        _f.Frame();
        Assert.Equal(new[] { "system.frame" }, Recorder.Log);
        Assert.Equal("next", _f.Engine.ActiveScene.Name);
    }
}
