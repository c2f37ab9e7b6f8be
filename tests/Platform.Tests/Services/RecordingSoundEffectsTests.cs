/*
 * Covers the recording sound service, which notes each play with its frame and time and can render
 * the plays into samples. Some tests run a headless host to get real frames, while the others
 * build the service on a bare clock that does not advance. The tests also hold both recorders to a
 * capacity and check how long a key press lasts.
 */
using Platform.Audio;
using Platform.Hosting;
using Platform.Input;
using Platform.Services;

namespace Platform.Tests.Services;

/// <summary>The sound service of a machine without speakers: what it lists, what mute does, and the mix it renders.</summary>
public sealed class RecordingSoundEffectsTests
{
    [Fact]
    public void Plays_are_listed_with_their_frame_and_time_and_muted_ones_are_not()
    {
        using var host = new HeadlessHost();
        var sound = (RecordingSoundEffects)host.Engine.Services.Sound;
        host.RunFrames(3);
        // A volume of 2 is expected back as 1, so volume is limited to full scale while the pitch
        // of 1.5 is kept.
        sound.Play("link", 2f, 1.5f);
        sound.Muted = true;
        sound.Play("splash");
        sound.Muted = false;
        // One more frame separates the two plays, so "link" is expected one frame and one frame
        // time before "grab".
        host.RunFrame();
        sound.Play("grab", 0.5f);

        Assert.Equal(
            [
                new PlayedSound("link", 1f, 1.5f, host.Engine.Clock.FrameCount - 1, host.Engine.Clock.Time - host.FrameTime),
                new PlayedSound("grab", 0.5f, 1f, host.Engine.Clock.FrameCount, host.Engine.Clock.Time),
            ],
            sound.Played.Select(p => p with { Time = Math.Round(p.Time, 6) }).ToArray(),
            new PlayedComparer());
    }

    [Fact]
    public void The_mix_puts_each_clip_at_its_time_scaled_by_its_volume_and_sped_up_by_its_pitch()
    {
        var bank = new SoundBank();
        // Four samples at a rate of 10 last 0.4 seconds. Mixing at the same rate gives one output
        // sample for each input sample.
        bank.Add(new SoundClip("click", [1f, 1f, 1f, 1f], 10));
        var sound = new RecordingSoundEffects(new Timing.Clock(), bank);

        sound.Play("click", 0.5f);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f], sound.Mixdown(10));

        var faster = new RecordingSoundEffects(new Timing.Clock(), bank);
        // At pitch 2 the clip is read twice as fast, so its four samples shrink to two.
        faster.Play("click", 1f, 2f);
        // The bank has no clip of this name; the play must add nothing to the mix and must not
        // throw.
        faster.Play("nothing");
        Assert.Equal([1f, 1f], faster.Mixdown(10));
    }

    [Fact]
    public void Overlapping_sounds_add_up_but_never_past_full_scale()
    {
        var bank = new SoundBank();
        bank.Add(new SoundClip("loud", [0.8f, 0.8f, 0.8f], 10));
        var sound = new RecordingSoundEffects(new Timing.Clock(), bank);
        sound.Play("loud");
        sound.Play("loud");

        Assert.All(sound.Mixdown(10), s => Assert.InRange(s, -1f, 1f));
        // Both clips start at time zero, so the first sample sums to 1.6 and is cut to 1.
        Assert.Equal(1f, sound.Mixdown(10)[0]);
    }

    [Fact]
    public void A_long_run_keeps_a_bounded_list_of_the_latest_sounds_and_impulses()
    {
        var sound = new RecordingSoundEffects(new Timing.Clock()) { Capacity = 8 };
        var haptics = new RecordingHaptics(new Timing.Clock()) { Capacity = 8 };
        for (var i = 0; i < 1000; i++)
        {
            sound.Play("n" + i);
            haptics.LightImpact();
        }

        // The range leaves room for trimming several old entries at once, instead of one on every
        // play.
        Assert.InRange(sound.Played.Count, 5, 8);
        Assert.Equal("n999", sound.Played[^1].Name);
        // What remains must be an unbroken run ending at the newest. With 8 kept, that is n992 to
        // n999.
        Assert.Equal(Enumerable.Range(1000 - sound.Played.Count, sound.Played.Count).Select(i => "n" + i), sound.Played.Select(p => p.Name));
        Assert.InRange(haptics.Impulses.Count, 5, 8);
        // The counter covers all impulses and is not reduced when old entries are trimmed from the
        // list.
        Assert.Equal(1000, haptics.LightCount);
    }

    [Fact]
    public void A_key_press_counts_for_the_next_frame_only()
    {
        using var host = new HeadlessHost();
        // Begins a frame by hand so that the press falls inside it. The press is seen at once and
        // is gone after the next full frame.
        host.Engine.Keyboard.BeginFrame();
        host.PressKey(Key.M);
        Assert.True(host.Engine.Keyboard.WasPressed(Key.M));
        Assert.False(host.Engine.Keyboard.WasPressed(Key.Space));
        host.RunFrame();
        Assert.False(host.Engine.Keyboard.WasPressed(Key.M));
    }

    /// <summary>
    /// Compares times within a millionth, because summed frame times carry rounding error that the
    /// record's own exact equality would reject.
    /// </summary>
    private sealed class PlayedComparer : IEqualityComparer<PlayedSound>
    {
        public bool Equals(PlayedSound a, PlayedSound b) =>
            a.Name == b.Name && a.Volume == b.Volume && a.Pitch == b.Pitch && a.Frame == b.Frame && Math.Abs(a.Time - b.Time) < 1e-6;

        /// <summary>
        /// Hashes the name alone, so two plays that are equal within the time tolerance still get
        /// the same hash.
        /// </summary>
        public int GetHashCode(PlayedSound p) => p.Name.GetHashCode(StringComparison.Ordinal);
    }
}
