using Platform.Audio;
using Platform.Services;
using static Platform.Audio.SoundSynth;

/// <summary>
/// The game's sound effects, synthesised at start-up (no sound files to ship or lose): each name below is a clip
/// in the engine's sound bank, and game code plays them by these names.
/// </summary>
public static class GameSounds
{
    public const string Grab = "grab";
    public const string Throw = "throw";
    public const string Link = "link";
    public const string Splash = "splash";
    public const string Miss = "miss";
    public const string Star = "star";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";

    /// <summary>Every effect's name, in the order they are made.</summary>
    public static readonly string[] Names = [Grab, Throw, Link, Splash, Miss, Star, Win, Lose, Button];

    /// <summary>Makes every effect into <paramref name="bank"/> (a few milliseconds of work, once per engine).</summary>
    public static void AddTo(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        AddTo(bank, MakeAll());
    }

    /// <summary>Adds clips made by <see cref="MakeAll"/> to <paramref name="bank"/>, in their order.</summary>
    public static void AddTo(SoundBank bank, SoundClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var clip in clips)
        {
            bank.Add(clip);
        }
    }

    /// <summary>
    /// Every effect, in the order of <see cref="Names"/>. Each is synthesised from its own seed and nothing shared,
    /// so they can be made on any thread, beside other work.
    /// </summary>
    public static SoundClip[] MakeAll() => Array.ConvertAll(Names, MakeClip);

    /// <summary>The effect named <paramref name="name"/>, one of <see cref="Names"/>.</summary>
    internal static SoundClip MakeClip(string name) => new(name, Normalize(Make(name), Loudness(name)));

    // Peaks leave headroom: a grab and a throw, or a link and the win, can sound together without clipping.
    private static float Loudness(string name) => name switch
    {
        Grab or Button => 0.4f,
        Miss => 0.6f,
        _ => 0.5f,
    };

    /// <summary>Plays <paramref name="name"/> through the current engine's sound service.</summary>
    public static void Play(string name, float volume = 1f, float pitch = 1f) =>
        Platform.Engine.Current.Services.Sound.Play(name, volume, pitch);

    private static float[] Make(string name)
    {
        switch (name)
        {
            case Grab:
                // A soft, short pluck: the fingers close on a limb.
                return Pluck(660f, 0.14f, 0.99f, seed: 3);
            case Throw:
                {
                    // A rush of air whose brightness rises then falls; the game scales it by the throw's strength.
                    var whoosh = Noise(0.42f, 300f, 2400f, attack: 0.12f, decay: 0.18f, seed: 5);
                    var body = Sweep(180f, 420f, 0.42f, Wave.Sine, attack: 0.1f, decay: 0.2f);
                    MixInto(whoosh, body, 0f, 0.25f);
                    return whoosh;
                }

            case Link:
                {
                    // Two bright notes a fifth apart: hands catching.
                    var clip = Silence(0.5f);
                    MixInto(clip, Pluck(523.25f, 0.45f, 0.997f, seed: 11), 0f, 0.7f);
                    MixInto(clip, Pluck(783.99f, 0.4f, 0.997f, seed: 13), 0.04f, 0.6f);
                    return clip;
                }

            case Splash:
                {
                    // A noisy burst that darkens as it dies, with a few rising bubbles.
                    var clip = Noise(0.7f, 5000f, 600f, attack: 0.004f, decay: 0.18f, seed: 17);
                    MixInto(clip, Sweep(500f, 1400f, 0.06f, Wave.Sine, decay: 0.03f), 0.12f, 0.3f);
                    MixInto(clip, Sweep(650f, 1800f, 0.05f, Wave.Sine, decay: 0.025f), 0.22f, 0.25f);
                    MixInto(clip, Sweep(420f, 1200f, 0.07f, Wave.Sine, decay: 0.03f), 0.31f, 0.2f);
                    return clip;
                }

            case Miss:
                {
                    // A dull thud on the ground: a falling low sine with a short click of noise on top.
                    var clip = Sweep(150f, 45f, 0.35f, Wave.Sine, attack: 0.002f, decay: 0.1f);
                    MixInto(clip, Noise(0.05f, 1800f, 400f, attack: 0.001f, decay: 0.015f, seed: 19), 0f, 0.35f);
                    return clip;
                }

            case Star:
                // A star falls away: a descending, slightly buzzy glide.
                return Sweep(1046.5f, 392f, 0.45f, Wave.Triangle, attack: 0.004f, decay: 0.25f);
            case Win:
                {
                    // A rising arpeggio that rings out.
                    var clip = Silence(1.1f);
                    float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
                    for (var i = 0; i < notes.Length; i++)
                    {
                        MixInto(clip, Pluck(notes[i], 1.1f - (i * 0.12f), 0.998f, seed: 23 + i), i * 0.12f, 0.6f);
                    }

                    return clip;
                }

            case Lose:
                {
                    // Three slow falling notes.
                    var clip = Silence(1.2f);
                    float[] notes = [392f, 329.63f, 261.63f];
                    for (var i = 0; i < notes.Length; i++)
                    {
                        MixInto(clip, Tone(notes[i], 0.5f, Wave.Triangle, attack: 0.02f, decay: 0.3f), i * 0.3f, 0.6f);
                    }

                    return clip;
                }

            case Button:
                // A short click.
                return Tone(1500f, 0.05f, Wave.Sine, attack: 0.001f, decay: 0.012f);
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "No such sound.");
        }
    }
}
