using System.Numerics;
using Platform.Diagnostics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Sets the scale factor of the <see cref="Canvas"/> on its object every frame from the screen size,
/// so an interface laid out in canvas units keeps its proportions and anchored places on any window.
/// When it is disabled the canvas goes back to a factor of 1.
/// </summary>
public class CanvasScaler : Behaviour
{
    /// <summary>Canvas units per inch in <see cref="ScaleMode.ConstantPhysicalSize"/> (a unit is 1/96 inch by default).</summary>
    public const float DefaultReferenceDpi = 96f;

    /// <summary>How the factor is chosen.</summary>
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;

    /// <summary>The screen size the layout was made for, in canvas units (<see cref="ScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 referenceResolution = new(800f, 600f);

    /// <summary>0 follows the width, 1 the height, between blends them on a logarithmic scale; clamped to 0..1.</summary>
    public float matchWidthOrHeight;

    /// <summary>The factor used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Dots per inch that one canvas unit per pixel stands for in <see cref="ScaleMode.ConstantPhysicalSize"/>.</summary>
    public float referenceDpi = DefaultReferenceDpi;

    private bool _warned;

    /// <summary>
    /// The factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels at
    /// <paramref name="dpi"/>: for screen-size scaling 2^lerp(log2(W / refW), log2(H / refH), match).
    /// A setting that gives no positive, finite factor gives 1.
    /// </summary>
    public float ComputeScaleFactor(float width, float height, float dpi)
    {
        var scale = uiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => MathF.Pow(2f, float.Lerp(
                MathF.Log2(width / referenceResolution.X),
                MathF.Log2(height / referenceResolution.Y),
                Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            ScaleMode.ConstantPhysicalSize => dpi / referenceDpi,
            _ => scaleFactor,
        };
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    protected internal override void OnEnabled() => Apply();

    protected internal override void OnFrame() => Apply();

    protected internal override void OnDisabled()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.ScaleFactor = 1f;
        }
    }

    private void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"{nameof(CanvasScaler)} on '{Name}' has no canvas on its object to scale.");
            }

            return;
        }

        var screen = (Engine ?? Engine.Current).Screen;
        canvas.ScaleFactor = ComputeScaleFactor(screen.Width, screen.Height, screen.Dpi);
    }
}
