/*
 * Measures how much the shared activation count grows with each scene load. The count belongs to
 * the process, so the test compares against a starting value instead of expecting a fixed number.
 */
using Platform.Services;

namespace Game.Tests;

/// <summary>The shipped social service counts for the whole process, so these run alone.</summary>
[Collection(ProcessWideServices.Name)]
public sealed class SocialActivationTests
{
    [Fact]
    public void Every_load_after_the_first_reports_one_activation_to_the_shared_service()
    {
        using var f = new GameFixture();
        var social = new LocalSocialSdk();
        Assert.True(social.IsInitialized);
        // Loads made by earlier tests, and by this fixture, are already in this number.
        var before = social.ActivationCount;

        f.Engine.LoadScene(0);
        f.Frame();
        Assert.Equal(before + 1, social.ActivationCount);

        f.Engine.LoadScene(0);
        f.Frame();
        Assert.Equal(before + 2, social.ActivationCount);
    }
}
