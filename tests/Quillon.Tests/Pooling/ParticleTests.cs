/*
 * Checks ParticleData, which plays an effect in place or makes a timed copy of it, and the
 * SafePlay and SafeStop extensions. The constructor builds a template effect with one child
 * system, and tests either let ParticleData copy it or instantiate it themselves. Copies age and
 * disappear as the fixture steps frames, so lifetime checks depend on how many frames are run.
 * Missing effects are tested both as null and as destroyed objects.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Particles;
using Platform.Scene;

namespace Quillon.Tests.Pooling;

public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// Position, rotation and scale all differ from the defaults, so a copy that ignored the
    /// effect's own pose would be caught.
    /// </summary>
    private static readonly Vector3 EffectPosition = new(1f, 2f, 3f);
    private static readonly Quaternion EffectRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);

    private readonly EngineFixture _f = new();
    private readonly ParticleSystem _effect;

    public ParticleTests()
    {
        var root = SceneObject.CreateTemplate("spark");
        root.Transform.SetLocalPose(EffectPosition, EffectRotation, new Vector3(2f));
        _effect = Quiet(root.AddComponent<ParticleSystem>());
        var sub = SceneObject.CreateTemplate("embers");
        // The child lets tests tell playing the whole effect from playing the root system alone.
        sub.Transform.SetParent(root.Transform);
        Quiet(sub.AddComponent<ParticleSystem>());
    }

    public void Dispose() => _f.Dispose();

    private List<string> Errors => _f.Capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_made_at_a_pose_sits_there_plays_with_its_children_and_goes_after_its_lifetime(bool withParent)
    {
        var parent = withParent ? new SceneObject("holder").Transform : null;
        // Moved and turned, so a world pose mistaken for a local one would put the copy somewhere
        // else.
        parent?.SetPositionAndRotation(new Vector3(-5f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var data = new ParticleData { effect = _effect, lifeTime = 0.5f };
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        var copy = data.CreateAndPlay(new Vector3(4f, 5f, 6f), rotation, parent)!;

        Assert.NotSame(_effect, copy);
        Assert.Same(parent, copy.Transform.Parent);
        // A scene lists parentless objects as roots, so the copy is among them exactly when no
        // parent was given.
        Assert.Equal(withParent, !_f.Engine.ActiveScene.Roots.Contains(copy.SceneObject));
        // A tolerance is needed because the world pose is converted through the parent's transform
        // and back, which rounds.
        Assert.True(Vector3.Distance(new Vector3(4f, 5f, 6f), copy.Transform.Position) < 1e-4f);
        // The dot product of two unit quaternions is close to 1 when they describe the same
        // rotation.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        Assert.All(copy.GetComponentsInChildren<ParticleSystem>(), s => Assert.True(s.IsPlaying));
        // The template must stay still; playing it instead of the copy would be a mistake the
        // other checks could miss.
        Assert.False(_effect.IsPlaying);

        // The lifetime of 0.5 seconds must end between frame 20 and frame 35, which holds for a
        // frame step of roughly 15 to 25 ms.
        _f.Frames(20);
        Assert.True(copy.Exists());
        _f.Frames(15);
        Assert.False(copy.Exists());
    }

    [Fact]
    public void A_copy_made_under_a_parent_takes_the_effects_own_pose_as_its_local_one()
    {
        var parent = new SceneObject("holder").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var data = new ParticleData { effect = _effect, lifeTime = 1f };

        var under = data.CreateAndPlay(parent)!;
        var top = data.CreateAndPlay()!;

        Assert.Same(parent, under.Transform.Parent);
        // Local, not world: with the parent at (10, 0, 0) the copy's world position is (11, 2, 3).
        Assert.Equal(EffectPosition, under.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), under.Transform.LocalScale);
        Assert.True(Quaternion.Dot(EffectRotation, under.Transform.LocalRotation) > 0.9999f);
        Assert.Null(top.Transform.Parent);
        // Without a parent the local and the world position are the same, so the effect's own
        // position is used as it stands.
        Assert.Equal(EffectPosition, top.Transform.Position);
        Assert.True(under.IsPlaying && top.IsPlaying);
    }

    [Fact]
    public void A_copy_with_no_lifetime_is_still_returned_playing_and_goes_at_the_end_of_the_frame()
    {
        var copy = new ParticleData { effect = _effect, lifeTime = 0f }.CreateAndPlay(Vector3.Zero, Quaternion.Identity)!;

        // Removal waits for the end of the frame, so the caller can still use the returned copy.
        Assert.True(copy.IsPlaying);
        _f.Frame();
        Assert.False(copy.Exists());
    }

    [Fact]
    public void Playing_in_place_starts_the_effect_with_its_children()
    {
        // An instance is played rather than the shared template, since Play acts on the given
        // system and makes no copy.
        var live = Component.Instantiate(_effect);
        new ParticleData { effect = live }.Play();

        Assert.All(live.GetComponentsInChildren<ParticleSystem>(), s => Assert.True(s.IsPlaying));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_destroyed_effect_is_reported_and_nothing_is_made(bool destroyed)
    {
        ParticleSystem? effect = null;
        if (destroyed)
        {
            effect = Component.Instantiate(_effect);
            // Takes effect at once but leaves the variable non-null, so a plain null check would
            // not catch this case.
            _f.Engine.DestroyImmediate(effect.SceneObject);
        }

        var data = new ParticleData { effect = effect, lifeTime = 1f };
        // Counted after the destroy, so the later comparison sees just what the calls below add.
        var roots = _f.Engine.ActiveScene.Roots.Count;

        data.Play();
        Assert.Null(data.CreateAndPlay(Vector3.One, Quaternion.Identity));
        Assert.Null(data.CreateAndPlay());

        // Three calls, three entries: Play and both forms of CreateAndPlay each report the missing
        // effect once.
        Assert.Equal(Enumerable.Repeat("Particle effect has not been assigned", 3), Errors);
        Assert.Equal(roots, _f.Engine.ActiveScene.Roots.Count);
    }

    [Fact]
    public void Safe_play_and_stop_leave_a_missing_or_destroyed_system_alone()
    {
        var gone = Component.Instantiate(_effect);
        _f.Engine.DestroyImmediate(gone.SceneObject);
        ParticleSystem? none = null;

        // Calling this on null works because it is an extension method, which receives the null as
        // an argument.
        none.SafePlay();
        none.SafeStop();
        gone.SafePlay(withChildren: false);
        gone.SafeStop(stopBehavior: ParticleStopBehavior.StopEmitting);

        Assert.False(gone.IsPlaying);
        // Unlike ParticleData, these helpers treat a missing system as normal and log nothing.
        Assert.Empty(_f.Capture.Entries);
    }

    [Fact]
    public void Safe_play_and_stop_pass_their_settings_to_an_existing_system()
    {
        var live = Component.Instantiate(_effect);
        var child = live.SceneObject.Transform.Children[0].SceneObject.GetComponent<ParticleSystem>()!;

        live.SafePlay(withChildren: false);
        Assert.True(live.IsPlaying);
        // Stays stopped because playOnAwake is off and withChildren was false.
        Assert.False(child.IsPlaying);

        live.SafePlay();
        // Time for both systems to emit, so that the particle counts below are above zero.
        _f.Frames(10);
        live.SafeStop(stopBehavior: ParticleStopBehavior.StopEmitting);
        Assert.False(live.IsEmitting || child.IsEmitting);
        // StopEmitting ends new particles but keeps the living ones, whose 5-second lifetime is
        // far from over.
        Assert.True(live.ParticleCount > 0 && child.ParticleCount > 0);

        live.SafeStop();
        // The default stop also clears living particles, in the child as well.
        Assert.Equal(0, live.ParticleCount + child.ParticleCount);
    }

    private static ParticleSystem Quiet(ParticleSystem system)
    {
        // With this off, a copy that is playing was started by the code under test and not by its
        // own creation.
        system.playOnAwake = false;
        system.rateOverTime = 30f;
        system.startLifetime = 5f;
        return system;
    }
}
