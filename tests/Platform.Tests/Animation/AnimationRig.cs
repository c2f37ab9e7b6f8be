using System.Numerics;
using Platform.Animation;
using Platform.Scene;

namespace Platform.Tests.Animation;

/// <summary>
/// A body with an arm and a hand below it and an animator on the body. Its controller has "Wave"
/// (the hand moves along x: 0 at 0 s, 10 at 1 s) and "Rest" (the hand holds (0, 0, 5)), both one second long.
/// </summary>
public sealed class AnimationRig
{
    public AnimationRig(string name = "body", bool loop = false)
    {
        Wave = Clip("Wave", 1f, loop, Curve("Arm/Hand", positions: [Key(0f, 0f, 0f, 0f), Key(1f, 10f, 0f, 0f)]));
        Rest = Clip("Rest", 1f, false, Curve("Arm/Hand", positions: [Key(0f, 0f, 0f, 5f)]));
        Controller = new AnimatorController();
        Controller.states.Add(new AnimatorState { name = "Wave", clip = Wave });
        Controller.states.Add(new AnimatorState { name = "Rest", clip = Rest });

        Body = new SceneObject(name);
        Arm = new SceneObject("Arm").Transform;
        Arm.SetParent(Body.Transform, false);
        Arm.LocalPosition = new Vector3(0f, 1f, 0f);
        Hand = new SceneObject("Hand").Transform;
        Hand.SetParent(Arm, false);
        Animator = Body.AddComponent<Animator>();
        Animator.controller = Controller;
    }

    public SceneObject Body { get; }

    public Transform Arm { get; }

    public Transform Hand { get; }

    public Animator Animator { get; }

    public AnimatorController Controller { get; }

    public AnimationClip Wave { get; }

    public AnimationClip Rest { get; }

    public static VectorKey Key(float time, float x, float y, float z) => new(time, new Vector3(x, y, z));

    public static AnimationCurveSet Curve(string path, VectorKey[]? positions = null, VectorKey[]? rotations = null, VectorKey[]? scales = null) => new()
    {
        path = path,
        positionKeys = [.. positions ?? []],
        rotationKeys = [.. rotations ?? []],
        scaleKeys = [.. scales ?? []],
    };

    public static AnimationClip Clip(string name, float length, bool loop, params AnimationCurveSet[] curves) => new()
    {
        name = name,
        length = length,
        loop = loop,
        curves = [.. curves],
    };

    /// <summary>Adds a state to the controller and returns it.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState { name = name, clip = clip, speed = speed };
        Controller.states.Add(state);
        return state;
    }
}
