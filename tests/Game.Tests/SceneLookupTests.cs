/*
 * Compares SceneLookup, which keeps the manager it found, with a fresh FindFirst after each kind
 * of change that could make the kept one stale. The look-up is filled first, one change is applied
 * by name, and then both ways of searching must agree. A final check tells whether the very same
 * manager should have survived.
 */
using Platform.Scene;

namespace Game.Tests;

/// <summary>The bot's kept look-up of the game's managers gives what a fresh search of the scene gives, whatever happened since the last.</summary>
public sealed class SceneLookupTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "a frame run",
        "the scene loaded again",
        "its object deactivated",
        "its object deactivated and activated again",
        "a parent of its object deactivated",
        "its object destroyed",
        "the manager destroyed and a new one added",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_manager_is_the_one_a_search_of_the_scene_finds(string change)
    {
        var engine = _f.Engine;
        _f.Frame();
        var lookup = new SceneLookup<UIManager>(engine);
        var before = lookup.Get();
        Assert.NotNull(before);
        Assert.Same(engine.FindFirst<UIManager>(), before);

        var obj = before.SceneObject;
        switch (change)
        {
            case "nothing": break;
            case "a frame run": _f.Frame(); break;
            case "the scene loaded again": engine.LoadSceneNow(0); break;
            case "its object deactivated": obj.SetActive(false); break;
            case "its object deactivated and activated again":
                obj.SetActive(false);
                // Asking while the object is inactive makes the look-up notice the loss, so the
                // later call has to find the manager again.
                Assert.Null(lookup.Get());
                obj.SetActive(true);
                break;
            case "a parent of its object deactivated":
                // The manager's own object when it has no parent: either way it leaves the active hierarchy.
                obj.Transform.Root.SceneObject.SetActive(false);
                break;
            case "its object destroyed": engine.DestroyImmediate(obj); break;
            case "the manager destroyed and a new one added":
                // Only the component is destroyed here; its object stays, and the new manager sits
                // on another object.
                engine.DestroyImmediate(before);
                new SceneObject("replacement").AddComponent<UIManager>();
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        // Where no active manager is left, both sides are null and still agree.
        Assert.Same(engine.FindFirst<UIManager>(), lookup.Get());
        // Just these three changes leave the first manager alive and active; after the others the
        // look-up must return another one or null.
        var expectSame = change is "nothing" or "a frame run" or "its object deactivated and activated again";
        Assert.Equal(expectSame, ReferenceEquals(before, lookup.Get()));
    }
}
