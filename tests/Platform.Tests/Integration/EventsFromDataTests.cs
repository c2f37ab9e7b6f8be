/*
 * Checks that listeners stored in a template's JSON are rebound to the components of whichever
 * copy is instantiated. The constructor writes the panel file before a test first touches the
 * library, and xUnit builds a new instance, with its own scene, for each test. Tests raise events
 * through Fire or Score on the button and read the effects from the counters that Parts returns.
 */
using Platform.Rendering;

namespace Platform.Tests.Integration;

/// <summary>Platform events whose listeners are stored in a template file, raised on copies of it.</summary>
public sealed class EventsFromDataTests : IDisposable
{
    // The button's events call the display next to it (by component id) and the screen below it (by object id).
    private const string Panel = """
        { 'objects': [ { 'id': 'panel', 'name': 'Panel',
            'components': [
              { 'type': 'Counter', 'id': 'button', 'fields': {
                  'onFire': { 'listeners': [
                      { 'target': { 'ref': 'display' }, 'method': 'Bump' },
                      { 'target': { 'ref': 'display' }, 'method': 'Add', 'argument': 3 },
                      { 'target': { 'ref': 'screen' }, 'method': 'Say', 'argument': 'fired' } ] },
                  'onScore': { 'listeners': [
                      { 'target': { 'ref': 'display' }, 'method': 'Add' },
                      { 'target': { 'ref': 'screen', 'component': 'Counter' }, 'method': 'Bump' } ] } } },
              { 'type': 'Counter', 'id': 'display' } ],
            'children': [ { 'id': 'screen', 'name': 'Screen', 'components': [ { 'type': 'Counter' } ] } ] } ] }
        """;

    private readonly DataScene _scene = new();

    public EventsFromDataTests() => _scene.Write("templates/panel.json", Panel);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_copys_stored_listeners_call_that_copys_own_components()
    {
        var template = _scene.Library.LoadTemplate("templates/panel.json");
        var first = _scene.Engine.Instantiate(template);
        var second = _scene.Engine.Instantiate(template);
        _scene.Frames(1);

        var (button, display, screen) = Parts(first);
        button.Fire();
        button.Fire();
        button.Score(5);

        // Two Fire calls give two bumps and add the stored argument 3 twice. The Add listener on
        // onScore stores no argument, so it receives the 5 points, making 11.
        Assert.Equal((2, 3 + 3 + 5), (display.Bumps, display.Total));
        Assert.Equal(["fired", "fired"], screen.Words);
        // Bump takes no parameter, so the score event calls it without passing the points.
        Assert.Equal(1, screen.Bumps);
        Assert.Equal((0, 0), (button.Bumps, button.Total));

        // Neither the other copy nor the template heard anything.
        foreach (var untouched in new[] { second, template })
        {
            var (_, otherDisplay, otherScreen) = Parts(untouched);
            Assert.Equal((0, 0, 0), (otherDisplay.Bumps, otherDisplay.Total, otherScreen.Bumps));
            Assert.Empty(otherScreen.Words);
        }

        Assert.Empty(_scene.Fixture.Capture.Entries);
    }

    [Fact]
    public void A_destroyed_listener_target_is_skipped_and_the_rest_still_hear()
    {
        var panel = _scene.Instantiate("templates/panel.json");
        // The counters must be fetched before the destroy, because Parts insists on finding three.
        var (button, display, screen) = Parts(panel);
        // The screen is the target of the last onFire listener; the two display listeners must
        // still run.
        _scene.Engine.Destroy(screen.SceneObject);
        _scene.Frames(1);

        button.Fire();
        Assert.Equal((1, 3), (display.Bumps, display.Total));
        Assert.Empty(_scene.Fixture.Capture.Entries);
    }

    private static (Counter Button, Counter Display, Counter Screen) Parts(Scene.SceneObject panel)
    {
        // The indexes rely on component order, the panel's own two counters first and then the
        // child's.
        var counters = panel.GetComponentsInChildren<Counter>(includeInactive: true);
        Assert.Equal(3, counters.Length);
        return (counters[0], counters[1], counters[2]);
    }
}
