/*
 * Checks how an animator turns states, speeds and time into poses on the objects below it. Most
 * tests build an AnimationRig, start a state, step the engine fixture and compare the hand's
 * position with a value worked out from the keys. A frame is 1/60 s, and Wave moves the hand 10
 * units in one second, so six frames are worth one unit of x at normal speed. A state begun with
 * Play advances on the very next frame, whereas a default state spends its first frame starting.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.Tests.Tweening;
using static Platform.Tests.Animation.AnimationRig;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private static readonly VectorTolerance Near = new(1e-3f);
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives the angle in degrees of the rotation that leads from one orientation to the other. The
    /// absolute value is needed because q and -q are the same rotation, and the cap at 1 because
    /// rounding can lift the dot product just above it, where Acos returns NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    [Fact]
    public void Play_moves_the_named_child_along_its_keys_and_leaves_the_rest_alone()
    {
        var rig = new AnimationRig();
        // Unevenly spaced keys show that each segment is interpolated over its own duration. At
        // 0.1 s the hand is halfway to the second key, so x is 5. At 0.5 s it is 0.3/0.8 = 0.375
        // into the second segment, so x is 10 - 3.75 = 6.25 and z is 5 x 0.375 = 1.875.
        rig.Wave.curves[0].positionKeys = [Key(0f, 0f, 0f, 0f), Key(0.2f, 10f, 0f, 0f), Key(1f, 0f, 0f, 5f)];
        rig.Animator.Play("Wave");
        Assert.Equal("Wave", rig.Animator.CurrentStateName);

        _f.Frames(6);
        Assert.Equal(new Vector3(5f, 0f, 0f), rig.Hand.LocalPosition, Near);
        _f.Frames(24);
        Assert.Equal(new Vector3(6.25f, 0f, 1.875f), rig.Hand.LocalPosition, Near);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime, 3);
        _f.Frames(30);
        Assert.Equal(new Vector3(0f, 0f, 5f), rig.Hand.LocalPosition, Near);

        // The arm has no curve of its own, so it must keep the offset the rig gave it, even though
        // the curve's path runs through it.
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Arm.LocalPosition);
        Assert.Equal(Vector3.Zero, rig.Body.Transform.Position);
    }

    /// <summary>
    /// The normalized time of a looping clip keeps counting whole rounds: 135 frames are 2.25
    /// lengths, and the pose is taken at the remaining 0.25, x 2.5. Without looping, 90 frames stop
    /// at 1 and the animator no longer counts as playing.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 5f, 0.5f, true)]
    [InlineData(false, 90, 10f, 1f, false)]
    [InlineData(true, 90, 5f, 1.5f, true)]
    [InlineData(true, 135, 2.5f, 2.25f, true)]
    public void A_looping_clip_starts_over_and_any_other_holds_its_last_pose(bool loop, int frames, float x, float normalized, bool playing)
    {
        var rig = new AnimationRig(loop: loop);
        rig.Animator.Play("Wave");
        _f.Frames(frames);
        Assert.Equal(x, rig.Hand.LocalPosition.X, 3);
        Assert.Equal(normalized, rig.Animator.NormalizedTime, 3);
        Assert.Equal(playing, rig.Animator.IsPlaying);
    }

    /// <summary>
    /// The distance covered is animator speed x state speed x time. In the third row 0.5 x 0.5 x 1
    /// s gives 0.25 of the clip, x 2.5. The negative speed starts at the end and runs back to 0.75,
    /// x 7.5, and speed 0 still poses the hand at its starting point.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, 15, 5f)]
    [InlineData(1f, 0.5f, 0f, 30, 2.5f)]
    [InlineData(0.5f, 0.5f, 0f, 60, 2.5f)]
    [InlineData(-1f, 1f, 1f, 15, 7.5f)]
    [InlineData(0f, 1f, 0.5f, 30, 5f)]
    public void The_animator_and_state_speeds_multiply(float animatorSpeed, float stateSpeed, float startAt, int frames, float x)
    {
        var rig = new AnimationRig();
        rig.Controller.states[0].speed = stateSpeed;
        rig.Animator.Speed = animatorSpeed;
        rig.Animator.Play("Wave", startAt);
        _f.Frames(frames);
        Assert.Equal(x, rig.Hand.LocalPosition.X, 3);
    }

    /// <summary>
    /// The frame counts stand for the middle of the 0.6 s clip, its exact end, and 2 s, long after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(18, 45f)]
    [InlineData(36, 90f)]
    [InlineData(120, 90f)]
    public void A_fall_tips_the_root_about_x_and_stays_down(int frames, float degrees)
    {
        var rig = new AnimationRig();
        // The empty path drives the animator's own object. With rotation keys alone, the curve
        // must leave the position set below untouched.
        var fall = Clip("Fall", 0.6f, false, Curve("", rotations: [Key(0f, 0f, 0f, 0f), Key(0.6f, 90f, 0f, 0f)]));
        rig.AddState("Fall", fall);
        rig.Body.Transform.Position = new Vector3(3f, 0f, 0f);
        rig.Animator.Play("Fall");
        _f.Frames(frames);
        Assert.True(AngleBetween(EulerMath.FromEuler(degrees, 0f, 0f), rig.Body.Transform.Rotation) < 0.05f);
        Assert.Equal(new Vector3(3f, 0f, 0f), rig.Body.Transform.Position);
    }

    [Fact]
    public void Scale_keys_drive_the_local_scale()
    {
        var rig = new AnimationRig();
        // Half a second into the clip, x scale is midway between 1 and 3. The curve has no
        // position keys, so the arm's offset of (0, 1, 0) must survive.
        rig.AddState("Grow", Clip("Grow", 1f, false, Curve("Arm", scales: [Key(0f, 1f, 1f, 1f), Key(1f, 3f, 1f, 1f)])));
        rig.Animator.Play("Grow");
        _f.Frames(30);
        Assert.Equal(new Vector3(2f, 1f, 1f), rig.Arm.LocalScale, Near);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Arm.LocalPosition);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_at_its_start_to_the_new_state()
    {
        var rig = new AnimationRig();
        rig.AddState("Lie", Clip("Lie", 1f, false, Curve("Arm/Hand", positions: [Key(0f, -5f, 0f, 0f)], rotations: [Key(0f, 90f, 0f, 0f)])));
        rig.Animator.Play("Wave");
        _f.Frames(30);
        Assert.Equal(5f, rig.Hand.LocalPosition.X, 3);

        rig.Animator.CrossFade("Lie", 0.5f);
        // The new state's name is reported as soon as the fade is requested, before a frame has
        // blended anything.
        Assert.Equal("Lie", rig.Animator.CurrentStateName);
        _f.Frames(15);

        // Halfway: between the pose where the fade began (x 5, upright) and the new pose (x -5, tipped 90 degrees).
        Assert.True(rig.Animator.IsInTransition);
        // The blend starts from a frozen pose: (5 + -5) / 2 = 0. Had Wave gone on running beneath
        // the fade, it would be at 7.5 by now and the result would be 1.25.
        Assert.Equal(0f, rig.Hand.LocalPosition.X, 3);
        Assert.True(AngleBetween(EulerMath.FromEuler(45f, 0f, 0f), rig.Hand.LocalRotation) < 0.05f);

        _f.Frames(15);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(-5f, rig.Hand.LocalPosition.X, 3);
        Assert.True(AngleBetween(EulerMath.FromEuler(90f, 0f, 0f), rig.Hand.LocalRotation) < 0.05f);
    }

    [Fact]
    public void A_cross_fade_to_the_state_already_playing_changes_nothing_and_a_zero_fade_cuts()
    {
        var rig = new AnimationRig();
        rig.Animator.Play("Wave");
        _f.Frames(30);
        // Fading to the current state must not restart it. After 36 frames in all x is 6, where a
        // restart would have left it at 1.
        rig.Animator.CrossFade("Wave", 0.5f);
        Assert.False(rig.Animator.IsInTransition);
        _f.Frames(6);
        Assert.Equal(6f, rig.Hand.LocalPosition.X, 3);

        rig.Animator.CrossFade("Rest", 0f);
        // A fade of zero length has no blend to wait for, so a single frame puts the hand fully in
        // the Rest pose.
        _f.Frame();
        Assert.Equal(new Vector3(0f, 0f, 5f), rig.Hand.LocalPosition, Near);
    }

    public enum Switch
    {
        Behaviour,
        Object,
    }

    /// <summary>
    /// Stops or restarts the animator in one of two ways, by its own Enabled flag or by the active
    /// state of the object that carries it. Both must have the same effect on playback.
    /// </summary>
    private static void Turn(AnimationRig rig, Switch how, bool on)
    {
        if (how == Switch.Behaviour)
        {
            rig.Animator.Enabled = on;
        }
        else
        {
            rig.Body.SetActive(on);
        }
    }

    [Theory]
    [InlineData(Switch.Behaviour)]
    [InlineData(Switch.Object)]
    public void A_disabled_animator_moves_nothing_and_its_time_stands_still(Switch how)
    {
        var rig = new AnimationRig();
        Turn(rig, how, false);
        // A Play call on a disabled animator is remembered but not run. Nothing calls Play again
        // after the switch back on, yet 12 frames later the hand is at 2, counted from the clip's
        // start.
        rig.Animator.Play("Wave");
        _f.Frames(30);
        Assert.Equal(Vector3.Zero, rig.Hand.LocalPosition);
        Assert.False(rig.Animator.IsPlaying);

        Turn(rig, how, true);
        _f.Frames(12);
        Assert.Equal(2f, rig.Hand.LocalPosition.X, 3);

        Turn(rig, how, false);
        // A position set by hand shows whether a disabled animator still writes its pose, since
        // any write would replace the 7.
        rig.Hand.LocalPosition = new Vector3(0f, 7f, 0f);
        _f.Frames(30);
        Assert.Equal(new Vector3(0f, 7f, 0f), rig.Hand.LocalPosition);
        Assert.Equal(0.2f, rig.Animator.NormalizedTime, 3);
    }

    [Fact]
    public void Playing_and_fading_by_hash_equal_doing_it_by_name()
    {
        var byName = new AnimationRig("by name");
        var byHash = new AnimationRig("by hash");
        byName.Animator.Play("Wave");
        byHash.Animator.Play(Animator.StringToHash("Wave"));
        _f.Frames(20);
        Assert.Equal(byName.Animator.CurrentStateName, byHash.Animator.CurrentStateName);
        // The comparison has no tolerance because both rigs should go through identical
        // arithmetic. The check after it rules out two rigs that agree only because neither moved.
        Assert.Equal(byName.Hand.LocalPosition, byHash.Hand.LocalPosition);
        Assert.NotEqual(Vector3.Zero, byHash.Hand.LocalPosition);

        byName.Animator.CrossFade("Rest", 0.5f);
        byHash.Animator.CrossFade(Animator.StringToHash("Rest"), 0.5f);
        _f.Frames(10);
        Assert.Equal("Rest", byHash.Animator.CurrentStateName);
        Assert.True(byHash.Animator.IsInTransition);
        Assert.Equal(byName.Hand.LocalPosition, byHash.Hand.LocalPosition);
    }

    /// <summary>
    /// The expected values are the unsigned 32-bit hash read as a signed int, hence the negative
    /// ones: "a" hashes to 0xE40C292C, which is -468965076. The names outside ASCII tell hashing of
    /// UTF-8 bytes apart from hashing of UTF-16 characters.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("Fall", 2063645824)]
    [InlineData("End", -812419510)]
    [InlineData("Grüße", -1205703112)]
    [InlineData("手", -1294356255)]
    public void State_name_hashes_are_fnv1a_of_the_utf8_name(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    public enum BadCall
    {
        PlayName,
        PlayHash,
        CrossFadeName,
        CrossFadeHash,
    }

    /// <summary>
    /// A failed lookup by name quotes the name, while one by hash can only report the number it was
    /// given.
    /// </summary>
    [Theory]
    [InlineData(BadCall.PlayName, "'Nope'")]
    [InlineData(BadCall.PlayHash, "hash 12345")]
    [InlineData(BadCall.CrossFadeName, "'Nope'")]
    [InlineData(BadCall.CrossFadeHash, "hash 12345")]
    public void An_unknown_state_logs_a_warning_and_changes_nothing(BadCall call, string mentioned)
    {
        var rig = new AnimationRig();
        rig.Animator.Play("Wave");
        _f.Frames(12);
        switch (call)
        {
            case BadCall.PlayName:
                rig.Animator.Play("Nope");
                break;
            case BadCall.PlayHash:
                rig.Animator.Play(12345);
                break;
            case BadCall.CrossFadeName:
                rig.Animator.CrossFade("Nope");
                break;
            default:
                rig.Animator.CrossFade(12345);
                break;
        }

        Assert.True(_f.Capture.Contains(LogLevel.Warning, mentioned));
        Assert.Equal("Wave", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsInTransition);
        // Wave must carry on as if the call had not been made: 12 frames before it and 12 after
        // make 0.4 s, x 4.
        _f.Frames(12);
        Assert.Equal(4f, rig.Hand.LocalPosition.X, 3);
    }

    [Fact]
    public void The_default_state_starts_on_the_first_update_and_an_empty_one_plays_nothing()
    {
        var idle = new AnimationRig("idle");
        idle.Controller.defaultState = "Wave";
        var still = new AnimationRig("still");
        // This frame starts the default state at time 0 without advancing it, so the six frames
        // that follow give x 1, not 7/6.
        _f.Frame();
        Assert.Equal("Wave", idle.Animator.CurrentStateName);
        Assert.Null(still.Animator.CurrentStateName);
        _f.Frames(6);
        Assert.Equal(1f, idle.Hand.LocalPosition.X, 3);
        Assert.Equal(Vector3.Zero, still.Hand.LocalPosition);
        Assert.False(still.Animator.IsPlaying);

        var broken = new AnimationRig("broken");
        // A default state that the controller lacks gives the same kind of warning as a bad Play
        // call, and leaves the animator without a current state.
        broken.Controller.defaultState = "Missing";
        _f.Frame();
        Assert.True(_f.Capture.Contains(LogLevel.Warning, "'Missing'"));
        Assert.Null(broken.Animator.CurrentStateName);
    }

    [Fact]
    public void Clips_lists_the_controllers_clips_in_state_order()
    {
        var rig = new AnimationRig();
        rig.AddState("Empty", null);
        rig.AddState("Wave again", rig.Wave);
        // The state without a clip is left out, but a clip used by two states is listed twice.
        Assert.Equal(new[] { rig.Wave, rig.Rest, rig.Wave }, rig.Animator.Clips);

        rig.Animator.controller = null;
        Assert.Empty(rig.Animator.Clips);
        Assert.Null(rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_curve_whose_path_is_missing_is_reported_once_and_the_others_still_play()
    {
        var rig = new AnimationRig();
        rig.Wave.curves.Add(Curve("Arm/Finger", positions: [Key(0f, 1f, 1f, 1f)]));
        rig.Animator.Play("Wave");
        _f.Frames(30);
        Assert.Equal(5f, rig.Hand.LocalPosition.X, 3);
        // The curve stays unresolved for all 30 frames, so a warning given per frame would leave
        // 30 entries here in place of one.
        Assert.Single(_f.Capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Arm/Finger'", StringComparison.Ordinal));
    }

    [Fact]
    public void Instances_of_one_template_animate_their_own_children_independently()
    {
        var rig = new AnimationRig("template source");
        var a = _f.Engine.Instantiate(rig.Body).GetComponent<Animator>()!;
        var b = _f.Engine.Instantiate(rig.Body).GetComponent<Animator>()!;
        // The instances share one controller, so playback time and the current state have to be
        // kept per animator. Otherwise playing Rest on one would disturb Wave on the other.
        Assert.Same(rig.Controller, a.controller);
        a.Play("Wave");
        b.Play("Rest");
        _f.Frames(30);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.Transform.Find("Arm/Hand")!.LocalPosition, Near);
        Assert.Equal(new Vector3(0f, 0f, 5f), b.Transform.Find("Arm/Hand")!.LocalPosition, Near);
        Assert.Equal(Vector3.Zero, rig.Hand.LocalPosition);
    }

    [Fact]
    public void Sampling_live_animators_allocates_nothing()
    {
        var rigs = new List<AnimationRig>();
        for (var i = 0; i < 20; i++)
        {
            var rig = new AnimationRig("rig" + i, loop: true);
            // Rest must loop too, because the measured 100 frames last about 1.67 s and would
            // outrun its one second.
            rig.Controller.states[1].clip!.loop = true;
            rig.Animator.Play("Wave");
            rigs.Add(rig);
        }

        // Frames are run before measuring, once after Play and again after the fades begin, so
        // that one-time set-up is not counted as a cost per frame.
        _f.Frames(3);
        for (var i = 0; i < rigs.Count; i += 2)
        {
            // With a fade of 100 s the even rigs are still blending when the measurement ends, so
            // both the plain and the blended path are covered.
            rigs[i].Animator.CrossFade("Rest", 100f);
        }

        _f.Frames(3);
        IEngineSystem system = AnimationSystem.Of(_f.Engine);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The system is called directly to keep the allocations of the rest of the engine's
            // frame out of the count.
            system.OnFrame(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rigs[0].Animator.IsInTransition);
        // Confirms that all the rigs were registered, since a system with no animators would also
        // allocate nothing.
        Assert.Equal(20, AnimationSystem.Of(_f.Engine).Count);
    }
}
