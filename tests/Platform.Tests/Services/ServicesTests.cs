/*
 * Checks the set of services an engine carries: the defaults it starts with, how they are
 * replaced, and how far their state reaches. Haptics and analytics belong to one engine and
 * survive scene loads. The local social service is a separate object per engine, but its state is
 * shared across the process.
 */
using Platform.Scene;
using Platform.Services;
using Platform.Tests.Core;

namespace Platform.Tests.Services;

public sealed class ServicesTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_engine_starts_with_the_local_services_and_keeps_them_across_scene_loads()
    {
        var services = _f.Engine.Services;
        var haptics = Assert.IsType<RecordingHaptics>(services.Haptics);
        var analytics = Assert.IsType<FileAnalytics>(services.Analytics);
        Assert.IsType<LocalSocialSdk>(services.Social);
        Assert.Equal(_f.Engine.Files.PathFor(FileAnalytics.FileName), analytics.FilePath);

        _f.Engine.Scenes.Add("next", static _ => new SceneObject("x"));
        _f.Engine.LoadScene(0);
        _f.Frame();
        haptics.LightImpact();

        Assert.Same(services, _f.Engine.Services);
        Assert.Same(haptics, services.Haptics);
        // The impulse lands on frame 1, the single frame run, so the recorder follows the engine's
        // clock through the scene load.
        Assert.Equal(new HapticImpulse(HapticKind.Light, 1), Assert.Single(haptics.Impulses));
    }

    [Fact]
    public void Services_can_be_replaced_per_engine_but_not_by_nothing()
    {
        using var other = new EngineFixture();
        var replacement = new RecordingHaptics();

        _f.Engine.Services.Haptics = replacement;

        Assert.Same(replacement, _f.Engine.Services.Haptics);
        Assert.NotSame(replacement, other.Engine.Services.Haptics);
        // Assigning null is refused at the setter, so the failure shows there and not at a later
        // call.
        Assert.Throws<ArgumentNullException>(() => _f.Engine.Services.Analytics = null!);
    }

    [Fact]
    public void The_social_service_state_belongs_to_the_process()
    {
        using var other = new EngineFixture();
        var first = (LocalSocialSdk)_f.Engine.Services.Social;
        first.Initialize();
        // Taken as a baseline because other tests in the same process may already have raised the
        // shared count.
        var before = first.ActivationCount;

        var second = (LocalSocialSdk)other.Engine.Services.Social;
        second.ActivateApp();
        first.ActivateApp();

        Assert.NotSame(first, second);
        // Only the first was initialised here, so the second can report this only through shared
        // state.
        Assert.True(second.IsInitialized);
        // One activation came through each object, and both must be in the same total.
        Assert.Equal(before + 2, first.ActivationCount);
        Assert.Equal(first.ActivationCount, second.ActivationCount);
    }
}
