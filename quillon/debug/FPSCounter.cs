using System.Collections.Concurrent;
using System.Globalization;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Quillon;

/// <summary>
/// An on-screen readout of the smoothed frame time and frame rate, coloured red below 25 frames per
/// second, orange below 35 and green from 35 on. The frame time is smoothed from the unscaled frame
/// time, so a changed time scale does not distort it. The text is rebuilt only when a shown number
/// changes, so a steady frame rate costs no new strings, and each text is made once per process: a readout
/// shown again (the same settling after every scene load, a rate that flickers between two values) reuses it.
/// </summary>
public class FPSCounter : Behaviour
{
    /// <summary>The colour below 25 frames per second.</summary>
    public static readonly Color RedColor = new(1f, 0.2f, 0.2f, 1f);

    /// <summary>The colour from 25 up to, not including, 35 frames per second.</summary>
    public static readonly Color OrangeColor = new(1f, 0.63f, 0.18f, 1f);

    /// <summary>The colour at 35 frames per second and above.</summary>
    public static readonly Color GreenColor = new(0.23f, 1f, 0.2f, 1f);

    // Texts made so far, by tenths of a millisecond and whole frames per second; bounded, since a window's frame
    // times can wander over many values. Shared by the engines of all threads.
    private const int MaxCachedReadouts = 4096;
    private static readonly ConcurrentDictionary<(int Tenths, int Fps), string> Readouts = new();

    private float deltaTime;

    // Set from scene data.
#pragma warning disable CS0649
    [CustomHeader("UI Elements", true)]
    [Serialized]
    private TextLabel? fpsText;

    [Serialized]
    private TextLabel? levelNameText;
#pragma warning restore CS0649

    // The numbers the readout shows now; NaN until the first text is written.
    private float shownMs = float.NaN;
    private float shownFps = float.NaN;

    /// <summary>Writes <paramref name="levelName"/> into the level-name label, when there is one; null gives empty text.</summary>
    public void UpdateLevelText(string? levelName)
    {
        if (levelNameText.Exists())
        {
            levelNameText.text = levelName ?? string.Empty;
        }
    }

    /// <summary>The readout's colour for a frame rate.</summary>
    internal static Color ColorFor(float fps) => fps < 25f ? RedColor : fps < 35f ? OrangeColor : GreenColor;

    /// <summary>The readout for a smoothed frame time: milliseconds with one decimal, frames per second whole, halves away from zero.</summary>
    internal static string Readout(float ms, float fps) => string.Create(
        CultureInfo.InvariantCulture,
        $"MS: {MathF.Round(ms, 1, MidpointRounding.AwayFromZero):0.0}\nFPS:  {MathF.Round(fps, MidpointRounding.AwayFromZero):0}");

    protected override void OnFrame()
    {
        var unscaled = (Engine ?? Engine.Current).Clock.UnscaledDeltaTime;
        deltaTime += (unscaled - deltaTime) * 0.1f;
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (!fpsText.Exists())
        {
            return;
        }

        var fps = 1f / deltaTime;
        var ms = deltaTime * 1000f;
        fpsText.color = ColorFor(fps);

        var roundedMs = MathF.Round(ms, 1, MidpointRounding.AwayFromZero);
        var roundedFps = MathF.Round(fps, MidpointRounding.AwayFromZero);
        if (roundedMs != shownMs || roundedFps != shownFps)
        {
            shownMs = roundedMs;
            shownFps = roundedFps;
            fpsText.text = CachedReadout(roundedMs, roundedFps);
        }
    }

    // Rounded numbers give the same text as the raw ones, since rounding twice changes nothing.
    private static string CachedReadout(float roundedMs, float roundedFps)
    {
        if (!(roundedMs < 100_000f && roundedFps < 1_000_000f))
        {
            return Readout(roundedMs, roundedFps);
        }

        var key = ((int)MathF.Round(roundedMs * 10f), (int)roundedFps);
        if (Readouts.TryGetValue(key, out var text))
        {
            return text;
        }

        text = Readout(roundedMs, roundedFps);
        if (Readouts.Count < MaxCachedReadouts)
        {
            Readouts.TryAdd(key, text);
        }

        return text;
    }
}
