/*
 * Loads an animated character from scene JSON and plays it, so that reading the data, linking its
 * assets and sampling the clips are tested as one chain. The text goes to a temporary folder, an
 * asset library turns it into a template, the engine instantiates that, and the fixture then steps
 * frames of 1/60 s. The expected poses follow from the key times, the state's speed and the
 * animator's speed.
 */
using Platform.Animation;
using Platform.Data;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tests.Storage;

namespace Platform.Tests.Animation;

/// <summary>Clips and controllers written in scene data, the way the game declares its states.</summary>
public sealed class AnimationDataTests : IDisposable
{
    /// <summary>
    /// The empty path puts the Fall curve on the animator's own object, while "Arm/Hand" is
    /// resolved through the children declared at the bottom. Assets refer to each other by their
    /// key, such as "wave", but states are played by their name, such as "Wave".
    /// </summary>
    private const string Character = """
        {
          "assets": {
            "fall": { "type": "AnimationClip", "fields": {
              "name": "Fall", "length": 0.6, "loop": false,
              "curves": [ { "path": "", "rotationKeys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.6, "value": [90, 0, 0] } ] } ] } },
            "wave": { "type": "AnimationClip", "fields": {
              "name": "Wave", "length": 1, "loop": true,
              "curves": [ { "path": "Arm/Hand", "positionKeys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [10, 0, 0] } ] } ] } },
            "controller": { "type": "AnimatorController", "fields": {
              "defaultState": "Wave",
              "states": [ { "name": "Wave", "clip": { "asset": "wave" } }, { "name": "Fall", "clip": { "asset": "fall" }, "speed": 2 } ] } }
          },
          "objects": [
            { "id": "body", "name": "Character",
              "components": [ { "type": "Animator", "fields": { "controller": { "asset": "controller" }, "Speed": 0.5 } } ],
              "children": [ { "name": "Arm", "children": [ { "name": "Hand" } ] } ] }
          ]
        }
        """;

    private readonly TempFolder _assets = new();
    private readonly EngineFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void A_character_declared_in_data_waves_by_default_and_falls_over_when_told()
    {
        File.WriteAllText(_assets.File("character.json"), Character);
        var library = new AssetLibrary(_assets.Path, TypeRegistry.CreateDefault());
        var character = _f.Engine.Instantiate(library.LoadTemplate("character.json"));
        var animator = character.GetComponent<Animator>()!;
        var hand = character.Transform.Find("Arm/Hand")!;

        // Default state at half speed: 0.5 s of game time is a quarter of the wave.
        _f.Frames(31);
        // Of the 31 frames the first only starts the default state at time 0. The other 30 advance
        // it by 30/60 x 0.5 = 0.25 s.
        Assert.Equal("Wave", animator.CurrentStateName);
        Assert.Equal(2.5f, hand.LocalPosition.X, 3);

        // Fall runs at 2 x 0.5 = normal speed: down after 0.6 s.
        animator.Play("Fall");
        _f.Frames(18);
        Assert.Equal(45f, character.Transform.EulerAngles.X, 1);
        // 48 frames make 0.8 s, past the clip's 0.6 s, so the last key is held and the normalized
        // time stops at 1.
        _f.Frames(30);
        Assert.Equal(90f, character.Transform.EulerAngles.X, 1);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.NormalizedTime);
    }
}
