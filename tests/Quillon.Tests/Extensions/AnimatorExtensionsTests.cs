/*
 * Checks the animator extensions that look up a clip's length, optionally start its state, and
 * wrap the length in a wait for routines, along with the safe forms that tolerate a missing
 * animator. The constructor builds one animator with four states, and its first frame must run
 * before the tests, which expect Idle as the current state. Tests then step the engine in frames
 * of fixed length to follow fades and waits. Lookups go by clip name or by its hash, and a failed
 * one is silent.
 */
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Scene;

namespace Quillon.Tests.Extensions;

public sealed class AnimatorExtensionsTests : IDisposable
{
    /// <summary>
    /// Seconds per frame; the frame counts in the fade and wait tests are worked out from it.
    /// </summary>
    private const float Frame = 0.1f;

    private readonly EngineFixture _f = new();
    private readonly Animator _animator;

    public AnimatorExtensionsTests()
    {
        // Two states share the clip name "Jump": the first in the list gives the length.
        var controller = new AnimatorController { defaultState = "Idle" };
        controller.states.Add(State("Idle", "Idle", 1.5f));
        controller.states.Add(State("Run", "Run", 0.8f));
        controller.states.Add(State("Jump", "Jump", 0.5f));
        controller.states.Add(State("Jump Long", "Jump", 3f));
        _animator = new SceneObject("runner").AddComponent<Animator>();
        _animator.controller = controller;
        _f.Frame(Frame);
    }

    public void Dispose() => _f.Dispose();

    private static AnimatorState State(string name, string clipName, float length) =>
        new() { name = name, clip = new AnimationClip { name = clipName, length = length } };

    /// <summary>
    /// True for an entry of any level, so a mere warning would also fail the tests that expect
    /// silence.
    /// </summary>
    private bool LoggedAnything => _f.Capture.Entries.Count > 0;

    [Fact]
    public void The_length_alone_leaves_the_animator_as_it_was()
    {
        // Without a play type the call only reads, so the state stays Idle for both the name and
        // the hash.
        Assert.Equal(0.8f, _animator.Duration("Run"));
        Assert.Equal(0.8f, _animator.Duration(Animator.StringToHash("Run")));
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.False(_animator.IsInTransition);
    }

    [Fact]
    public void A_regular_play_type_starts_the_state_and_still_gives_its_length()
    {
        Assert.Equal(0.8f, _animator.Duration("Run", AnimationPlayType.Regular));
        Assert.Equal("Run", _animator.CurrentStateName);
        Assert.False(_animator.IsInTransition);

        Assert.Equal(1.5f, _animator.Duration(Animator.StringToHash("Idle"), AnimationPlayType.Regular));
        Assert.Equal("Idle", _animator.CurrentStateName);
    }

    /// <summary>
    /// Two frames cover 0.2 s, which is past a fade of 0.08 s but inside one of 0.4 s; six frames
    /// cover 0.6 s and outlast the longer one too.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2, false)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.5f, 6, false)]
    public void A_cross_fade_play_type_blends_over_the_given_fraction_of_the_clip(float fraction, int frames, bool stillFading)
    {
        // Run lasts 0.8 s: a fraction of 0.1 fades over 0.08 s, one of 0.5 over 0.4 s.
        Assert.Equal(0.8f, _animator.Duration("Run", AnimationPlayType.CrossFade, fraction));
        // The target state already counts as current while the fade is still running.
        Assert.Equal("Run", _animator.CurrentStateName);
        Assert.True(_animator.IsInTransition);

        _f.Frames(frames, Frame);

        Assert.Equal(stillFading, _animator.IsInTransition);
    }

    [Fact]
    public void A_play_type_outside_the_three_starts_nothing_but_still_gives_the_length()
    {
        // The cast makes a value the enum does not define. It matches no way of playing, so only
        // the length lookup takes effect.
        Assert.Equal(0.8f, _animator.Duration("Run", (AnimationPlayType)7));
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.False(LoggedAnything);
    }

    [Fact]
    public void The_first_clip_of_a_shared_name_gives_the_length()
    {
        // The shared name yields 0.5, from the state listed first, and not the 3 of "Jump Long".
        Assert.Equal(0.5f, _animator.Duration("Jump"));
        Assert.Equal(0.5f, _animator.Duration(Animator.StringToHash("Jump")));
    }

    [Fact]
    public void An_unknown_name_or_hash_gives_no_length_starts_nothing_and_logs_nothing()
    {
        // Names are matched by exact case, so "run" does not find "Run". The length forms answer a
        // failed lookup with 0 and the wait forms with null.
        Assert.Equal(0f, _animator.Duration("run", AnimationPlayType.Regular));
        Assert.Equal(0f, _animator.Duration(12345, AnimationPlayType.CrossFade));
        Assert.Null(_animator.YieldDuration("Swim", AnimationPlayType.Regular));
        Assert.Null(_animator.YieldDuration(Animator.StringToHash("Swim")));
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.False(LoggedAnything);
    }

    [Fact]
    public void The_hash_form_finds_the_clip_by_its_name_hash_and_starts_the_state_of_that_hash()
    {
        var wait = _animator.YieldDuration(Animator.StringToHash("Run"), AnimationPlayType.Regular);

        Assert.NotNull(wait);
        Assert.Equal(0.8f, wait.Seconds);
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    [Fact]
    public void A_yielded_wait_holds_a_routine_for_the_clip_length()
    {
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        host.Animator = _animator;
        // The animator must be assigned before this call, because the routine uses it without a
        // check.
        host.Begin();

        // Four frames make 0.4 s, half of the 0.8 s clip; the six below bring the total to 1 s.
        // Both points lie well away from the end of the clip, so rounding of the frame times
        // cannot tip the result.
        _f.Frames(4, Frame);
        Assert.False(host.Resumed);
        Assert.Equal("Run", _animator.CurrentStateName);

        _f.Frames(6, Frame);
        Assert.True(host.Resumed);
    }

    [Fact]
    public void Safe_forms_play_on_a_live_animator_and_skip_a_missing_or_destroyed_one()
    {
        _animator.SafePlay("Run");
        Assert.Equal("Run", _animator.CurrentStateName);
        _animator.SafePlay(Animator.StringToHash("Jump"));
        Assert.Equal("Jump", _animator.CurrentStateName);
        _animator.SafeCrossFade("Idle");
        Assert.True(_animator.IsInTransition);
        // The current name turns to Run at once, although the fade has only begun.
        _animator.SafeCrossFade(Animator.StringToHash("Run"), 0.5f);
        Assert.Equal("Run", _animator.CurrentStateName);

        ((Animator?)null).SafePlay("Run");
        ((Animator?)null).SafeCrossFade(1);
        _f.Engine.Destroy(_animator);
        // A frame runs after the destruction before the safe forms are tried. The destroyed
        // component can still be read from C#, and its state staying at Run shows that neither
        // call played Idle.
        _f.Frame(Frame);
        _animator.SafePlay("Idle");
        _animator.SafeCrossFade("Idle");
        Assert.Equal("Run", _animator.CurrentStateName);
    }

    [Fact]
    public void The_other_forms_need_an_animator()
    {
        // The null-forgiving mark only quiets the compiler; the value is still null, and these
        // forms throw where the safe ones return quietly.
        Animator animator = null!;

        Assert.Throws<ArgumentNullException>(() => animator.Duration("Run"));
        Assert.Throws<ArgumentNullException>(() => animator.YieldDuration(1));
        Assert.Throws<ArgumentNullException>(() => animator.PlayAnimationByType("Run", AnimationPlayType.Regular));
    }

    [Fact]
    public void An_animator_without_a_controller_has_no_lengths()
    {
        var bare = new SceneObject("bare").AddComponent<Animator>();

        // With no controller there are no clips to search, so this ends like an unknown name: 0,
        // null and no log entry.
        Assert.Equal(0f, bare.Duration("Run", AnimationPlayType.Regular));
        Assert.Null(bare.YieldDuration("Run"));
        Assert.False(LoggedAnything);
    }

    /// <summary>
    /// Runs a routine that yields the wait for "Run", so that the test can see from outside whether
    /// the wait is over.
    /// </summary>
    public sealed class RoutineHost : Behaviour
    {
        public Animator? Animator { get; set; }

        public bool Resumed { get; private set; }

        public void Begin() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            // The call starts the cross-fade and returns the wait in one step; the flag below is
            // set only once the routine has been resumed.
            yield return Animator!.YieldDuration("Run", AnimationPlayType.CrossFade);
            Resumed = true;
        }
    }
}
