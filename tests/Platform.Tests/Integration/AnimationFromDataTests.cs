using System.Numerics;
using Platform.Animation;
using Platform.Scene;

namespace Platform.Tests.Integration;

/// <summary>Clips and a controller from a template's assets, played on copies of that template in a loaded scene.</summary>
public sealed class AnimationFromDataTests : IDisposable
{
    // Fall: a quarter turn about y in the first half second, then a 45-degree tip forward; the head sinks all along.
    private const string Faller = """
        { 'assets': {
            'idle': { 'type': 'AnimationClip', 'fields': { 'name': 'Idle', 'length': 1, 'loop': true, 'curves': [
                { 'path': 'Head', 'positionKeys': [
                    { 'time': 0, 'value': [0, 1.5, 0] }, { 'time': 0.5, 'value': [0, 1.6, 0] }, { 'time': 1, 'value': [0, 1.5, 0] } ] } ] } },
            'fall': { 'type': 'AnimationClip', 'fields': { 'name': 'Fall', 'length': 1, 'curves': [
                { 'path': '', 'rotationKeys': [
                    { 'time': 0, 'value': [0, 0, 0] }, { 'time': 0.5, 'value': [0, 90, 0] }, { 'time': 1, 'value': [45, 90, 0] } ] },
                { 'path': 'Head', 'positionKeys': [ { 'time': 0, 'value': [0, 1.5, 0] }, { 'time': 1, 'value': [0, 1.2, 0] } ] } ] } },
            'moves': { 'type': 'AnimatorController', 'fields': { 'defaultState': 'Idle', 'states': [
                { 'name': 'Idle', 'clip': { 'asset': 'idle' } },
                { 'name': 'Fall', 'clip': { 'asset': 'fall' } } ] } } },
          'objects': [ { 'name': 'Faller',
            'components': [ { 'type': 'Animator', 'fields': { 'controller': { 'asset': 'moves' } } } ],
            'children': [ { 'name': 'Head', 'position': [0, 1.5, 0] } ] } ] }
        """;

    private const string Stage = """
        { 'objects': [
            { 'template': 'templates/faller.json', 'name': 'Left', 'position': [-2, 0, 0] },
            { 'template': 'templates/faller.json', 'name': 'Right', 'position': [2, 0, 0] } ] }
        """;

    private readonly DataScene _scene = new();

    public AnimationFromDataTests()
    {
        _scene.Write("templates/faller.json", Faller);
        _scene.Write("scenes/stage.json", Stage);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Playing_fall_on_one_copy_turns_it_as_the_keys_say_and_leaves_the_other_idling()
    {
        _scene.LoadScene("scenes/stage.json");
        var left = _scene.Find("Left");
        var right = _scene.Find("Right");
        var leftAnimator = left.GetComponent<Animator>()!;
        var rightAnimator = right.GetComponent<Animator>()!;
        Assert.Same(leftAnimator.controller, rightAnimator.controller);

        _scene.Frames(6);
        Assert.Equal("Idle", leftAnimator.CurrentStateName);
        leftAnimator.Play("Fall");

        // A quarter second in: halfway through the first segment.
        _scene.Frames(15);
        AssertRotation(EulerMath.FromEuler(0f, 45f, 0f), left.Transform.Rotation);
        Assert.Equal(1.5f - (0.3f * 0.25f), left.Transform.Find("Head")!.LocalPosition.Y, 0.002f);

        // Three quarters in: halfway through the tip, with the quarter turn kept.
        _scene.Frames(30);
        AssertRotation(EulerMath.FromEuler(22.5f, 90f, 0f), left.Transform.Rotation);

        // Past the end the last key holds.
        _scene.Frames(30);
        AssertRotation(EulerMath.FromEuler(45f, 90f, 0f), left.Transform.Rotation);
        Assert.Equal(1.2f, left.Transform.Find("Head")!.LocalPosition.Y, 0.002f);
        Assert.False(leftAnimator.IsPlaying);
        Assert.Equal(new Vector3(-2f, 0f, 0f), left.Transform.Position);

        // The other copy was never touched by the fall. Its idle began in the first frame and has run 80
        // frames since: a third of a second into its second pass, two thirds of the way up the bob.
        Assert.Equal("Idle", rightAnimator.CurrentStateName);
        AssertRotation(Quaternion.Identity, right.Transform.Rotation);
        Assert.Equal(1.5f + (0.1f * 2f / 3f), right.Transform.Find("Head")!.LocalPosition.Y, 0.002f);
        Assert.Empty(_scene.Fixture.Capture.Entries);
    }

    [Fact]
    public void Reloading_the_scene_brings_back_upright_idle_copies()
    {
        var scene = _scene.LoadScene("scenes/stage.json");
        _scene.Find("Left").GetComponent<Animator>()!.Play("Fall");
        _scene.Frames(90);

        _scene.Engine.LoadScene(scene.BuildIndex);
        _scene.Frames(1);

        var left = _scene.Find("Left");
        Assert.Equal("Idle", left.GetComponent<Animator>()!.CurrentStateName);
        AssertRotation(Quaternion.Identity, left.Transform.Rotation);
        Assert.Equal(1.5f, left.Transform.Find("Head")!.LocalPosition.Y, 0.01f);
    }

    private static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same turn.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, actual)));
        var degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        Assert.True(degrees < 0.5f, $"rotation {actual} is {degrees:F2} degrees from {expected}");
    }
}
