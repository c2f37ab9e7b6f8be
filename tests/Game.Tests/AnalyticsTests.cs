/*
 * Counts what scene loads ask of the analytics and social services, using counting substitutes,
 * and then reads back the line that a level start writes to the analytics file.
 */
using System.Text.Json;
using Platform.Services;
using Project.Scripts.Managers;

namespace Game.Tests;

/// <summary>The bridge to the outside services, started at every scene load.</summary>
public sealed class AnalyticsTests
{
    [Fact]
    public void Each_load_starts_the_analytics_and_later_loads_report_an_activation()
    {
        // The first load is held back so that the counting services are in place before it starts
        // them.
        using var f = new GameFixture(load: false);
        var services = f.Engine.Services;
        var analytics = new CountingAnalytics();
        var social = new CountingSocialSdk();
        services.Analytics = analytics;
        services.Social = social;

        f.Engine.LoadSceneNow(0);
        Assert.Equal((1, 1, 0), (analytics.Initializations, social.Initializations, social.Activations));

        f.Levels.LevelEnd();
        f.Frame();
        // Analytics start again at each load, while the social service starts once and is then
        // only activated: three loads end at 3, 1 and 2.
        Assert.Equal((2, 1, 1), (analytics.Initializations, social.Initializations, social.Activations));

        f.Engine.LoadScene(0);
        f.Frame();
        Assert.Equal((3, 1, 2), (analytics.Initializations, social.Initializations, social.Activations));
    }

    [Fact]
    public void A_level_start_is_a_design_event_named_start_worth_one()
    {
        using var f = new GameFixture();
        f.Frame();

        f.Engine.FindFirst<Analytics>()!.SendLevelStart("x");

        // The last line is read because the scene's own start may have written events before it.
        var lines = File.ReadAllLines(f.Files.PathFor(FileAnalytics.FileName));
        using var json = JsonDocument.Parse(lines[^1]);
        var root = json.RootElement;
        Assert.Equal("design", root.GetProperty("event").GetString());
        Assert.Equal("Start", root.GetProperty("name").GetString());
        Assert.Equal(1.0, root.GetProperty("value").GetDouble());
    }
}
