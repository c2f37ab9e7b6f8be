using Platform.Collections;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on this object and the children below it.
/// The animation system poses the animated transforms once per frame, after the behaviours' per-frame
/// steps; a disabled animator (or one on an inactive object) moves nothing and its time stands still.
/// </summary>
/// <remarks>
/// A state entered during a frame shows its first pose in that frame and advances from the next, so
/// its time is the game time since it was entered (times its speeds). A looping clip starts over at its
/// end; any other clip holds its last pose. Curve paths are looked up the first time a state plays and
/// kept; call <see cref="Rebind"/> after the hierarchy or the controller's data changed.
/// </remarks>
public sealed class Animator : Behaviour, ILiveSetMember
{
    /// <summary>The states this animator can play; changing it stops the current state and the new default state starts.</summary>
    public AnimatorController? controller;

    private readonly List<AnimationClip> _clips = new();
    private float _speed = 1f;
    private AnimatorController? _boundController;
    private int _boundStateCount;
    private int[] _hashes = [];
    private ClipBinding?[] _bindings = [];
    private int _current = -1;
    private double _time;
    private int _enteredFrame;
    private bool _begun;
    private bool _fading;
    private double _fadeElapsed;
    private double _fadeDuration;
    private Pose[] _fadeFrom = [];
    private int _liveSetIndex = -1;

    /// <summary>Multiplier of every state's playback rate (1 by default; 0 pauses, negative plays backwards).</summary>
    [Serialized]
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be a finite number.");
    }

    /// <summary>The controller's clips in state order (a state without a clip adds none; a clip used by two states is listed twice).</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            EnsureBound();
            return _clips;
        }
    }

    /// <summary>Name of the state playing (or being faded to), or null when none is.</summary>
    public string? CurrentStateName
    {
        get
        {
            EnsureBound();
            return _current >= 0 ? controller!.states[_current].name : null;
        }
    }

    /// <summary>
    /// Time in the current state as a fraction of its clip's length: a looping clip counts on past 1 (2.25 is a
    /// quarter into the third pass), any other clip stops at 1. 0 with no state; 1 for a state with nothing to play.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            EnsureBound();
            if (_current < 0)
            {
                return 0f;
            }

            var clip = controller!.states[_current].clip;
            return clip is null || !(clip.length > 0f) ? 1f : (float)(_time / clip.length);
        }
    }

    /// <summary>True while a state's clip is advancing: the animator is live, the speed is not zero, and the clip loops or has not reached its end.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureBound();
            if (!IsActiveAndEnabled || _current < 0)
            {
                return false;
            }

            var state = controller!.states[_current];
            var clip = state.clip;
            var direction = _speed * state.speed;
            if (clip is null || !(clip.length > 0f) || direction == 0f)
            {
                return false;
            }

            return clip.loop || (direction > 0f ? _time < clip.length : _time > 0.0);
        }
    }

    /// <summary>True while a cross-fade is blending into the current state.</summary>
    public bool IsInTransition => _fading;

    /// <summary>A stable number for a state name: FNV-1a (32-bit) of its UTF-8 bytes, the same on every run and machine.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
            {
                hash = (hash ^ utf8[i]) * 16777619u;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>
    /// Plays the named state from its start, ending any cross-fade. If it is already the current state it keeps
    /// its time (use <see cref="Play(string, float)"/> to restart it). An unknown name logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName)
    {
        var index = Resolve(stateName);
        if (index >= 0)
        {
            Enter(index, null);
        }
    }

    /// <summary>Plays the state whose name has this <see cref="StringToHash"/> value, like <see cref="Play(string)"/>.</summary>
    public void Play(int stateHash)
    {
        var index = Resolve(stateHash);
        if (index >= 0)
        {
            Enter(index, null);
        }
    }

    /// <summary>Plays the named state from <paramref name="normalizedTime"/> (a fraction of its clip's length), even if it is already playing.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var index = Resolve(stateName);
        if (index >= 0)
        {
            Enter(index, normalizedTime);
        }
    }

    /// <summary>Plays the state with this name hash from <paramref name="normalizedTime"/>, even if it is already playing.</summary>
    public void Play(int stateHash, float normalizedTime)
    {
        var index = Resolve(stateHash);
        if (index >= 0)
        {
            Enter(index, normalizedTime);
        }
    }

    /// <summary>
    /// Starts the named state from its beginning and blends into it from the pose the animated transforms have
    /// now, over <paramref name="normalizedDuration"/> of the new state's clip length (measured in the new
    /// state's time). Does nothing if that state is already playing with no fade; an unknown name logs a warning.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration = 0.1f)
    {
        var index = Resolve(stateName);
        if (index >= 0)
        {
            FadeTo(index, normalizedDuration);
        }
    }

    /// <summary>Cross-fades to the state with this name hash, like <see cref="CrossFade(string, float)"/>.</summary>
    public void CrossFade(int stateHash, float normalizedDuration = 0.1f)
    {
        var index = Resolve(stateHash);
        if (index >= 0)
        {
            FadeTo(index, normalizedDuration);
        }
    }

    /// <summary>Looks the curve paths and state names up again, keeping the current state and its time.</summary>
    public void Rebind()
    {
        var current = _current;
        var states = _boundController?.states;
        var name = states is not null && current >= 0 && current < states.Count ? states[current].name : null;
        _boundController = null;
        var time = _time;
        var begun = _begun;
        EnsureBound();
        if (name is not null && controller is not null)
        {
            _current = IndexOfName(name);
            _time = time;
        }

        _begun = begun;
    }

    protected internal override void OnEnabled() => AnimationSystem.Of(Engine!).Add(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<AnimationSystem>()?.Remove(this);

    int ILiveSetMember.LiveSetIndex
    {
        get => _liveSetIndex;
        set => _liveSetIndex = value;
    }

    /// <summary>One frame: advance the current state (unless it was entered this frame) and pose the transforms.</summary>
    internal void Advance(float deltaTime, int frame)
    {
        EnsureBound();
        if (!_begun)
        {
            _begun = true;
            EnterDefault();
        }

        if (_current < 0)
        {
            return;
        }

        var state = controller!.states[_current];
        var clip = state.clip;
        if (clip is null)
        {
            return;
        }

        var length = clip.length > 0f ? clip.length : 0f;
        if (frame > _enteredFrame)
        {
            var step = (double)deltaTime * _speed * state.speed;
            _time += step;
            if (!clip.loop)
            {
                _time = Math.Clamp(_time, 0.0, length);
            }

            if (_fading)
            {
                _fadeElapsed += Math.Abs(step);
            }
        }

        var binding = BindingOf(_current)!;
        var time = SampleTime(_time, length, clip.loop);
        if (_fading)
        {
            var weight = _fadeElapsed / _fadeDuration;
            if (weight < 1.0)
            {
                binding.Apply(time, _fadeFrom, (float)weight);
                return;
            }

            _fading = false;
        }

        binding.Apply(time, default, 1f);
    }

    private static float SampleTime(double time, float length, bool loop)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        if (!loop)
        {
            return (float)time;
        }

        var wrapped = time % length;
        return (float)(wrapped < 0.0 ? wrapped + length : wrapped);
    }

    private void Enter(int index, float? normalizedTime)
    {
        _begun = true;
        if (index == _current && normalizedTime is null)
        {
            _fading = false;
            return;
        }

        var clip = controller!.states[index].clip;
        var length = clip is not null && clip.length > 0f ? clip.length : 0f;
        var time = (double)(normalizedTime ?? 0f) * length;
        _current = index;
        _time = clip is { loop: false } ? Math.Clamp(time, 0.0, length) : time;
        _fading = false;
        _enteredFrame = CurrentFrame;
        BindingOf(index);
    }

    private void FadeTo(int index, float normalizedDuration)
    {
        if (index == _current && !_fading)
        {
            return;
        }

        var clip = controller!.states[index].clip;
        var duration = clip is null ? 0.0 : (double)normalizedDuration * clip.length;
        if (!(duration > 0.0))
        {
            Enter(index, 0f);
            return;
        }

        var binding = BindingOf(index)!;
        if (_fadeFrom.Length < binding.Count)
        {
            _fadeFrom = new Pose[binding.Count];
        }

        binding.Capture(_fadeFrom);
        _begun = true;
        _current = index;
        _time = 0.0;
        _fading = true;
        _fadeElapsed = 0.0;
        _fadeDuration = duration;
        _enteredFrame = CurrentFrame;
    }

    private void EnterDefault()
    {
        var name = controller?.defaultState;
        if (_current >= 0 || string.IsNullOrEmpty(name))
        {
            return;
        }

        var index = IndexOfName(name);
        if (index < 0)
        {
            LogTo.Warning($"Animator on '{Name}': the default state '{name}' is not one of its controller's states.");
            return;
        }

        Enter(index, 0f);
    }

    private int CurrentFrame => Engine?.Clock.FrameCount ?? 0;

    private Logger LogTo => Engine?.Logger ?? Log.Current;

    private ClipBinding? BindingOf(int index)
    {
        var clip = controller!.states[index].clip;
        if (clip is null)
        {
            return null;
        }

        var binding = _bindings[index];
        if (binding is not null && ReferenceEquals(binding.Clip, clip))
        {
            return binding;
        }

        // States sharing a clip share its binding.
        binding = null;
        for (var i = 0; i < _bindings.Length; i++)
        {
            if (_bindings[i] is { } other && ReferenceEquals(other.Clip, clip))
            {
                binding = other;
                break;
            }
        }

        binding ??= ClipBinding.Create(clip, Transform, LogTo);
        _bindings[index] = binding;
        return binding;
    }

    private int Resolve(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureBound();
        if (controller is null)
        {
            LogTo.Warning($"Animator on '{Name}' has no controller; cannot play '{stateName}'.");
            return -1;
        }

        var index = IndexOfName(stateName);
        if (index < 0)
        {
            LogTo.Warning($"Animator on '{Name}' has no state '{stateName}'; nothing changed.");
        }

        return index;
    }

    private int Resolve(int stateHash)
    {
        EnsureBound();
        if (controller is null)
        {
            LogTo.Warning($"Animator on '{Name}' has no controller; cannot play the state with hash {stateHash}.");
            return -1;
        }

        for (var i = 0; i < _hashes.Length; i++)
        {
            if (_hashes[i] == stateHash)
            {
                return i;
            }
        }

        LogTo.Warning($"Animator on '{Name}' has no state with hash {stateHash}; nothing changed.");
        return -1;
    }

    private int IndexOfName(string name)
    {
        var states = controller!.states;
        for (var i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void EnsureBound()
    {
        var c = controller;
        if (ReferenceEquals(c, _boundController) && (c is null || c.states.Count == _boundStateCount))
        {
            return;
        }

        _boundController = c;
        var count = c?.states.Count ?? 0;
        _boundStateCount = count;
        _hashes = new int[count];
        _bindings = new ClipBinding?[count];
        _clips.Clear();
        for (var i = 0; i < count; i++)
        {
            var state = c!.states[i];
            _hashes[i] = StringToHash(state.name ?? string.Empty);
            if (state.clip is not null)
            {
                _clips.Add(state.clip);
            }
        }

        // Whatever played belonged to the old data; start over with the new default state.
        _current = -1;
        _fading = false;
        _begun = false;
    }
}
