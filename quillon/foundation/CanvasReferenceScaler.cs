using System.Numerics;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Quillon;

/// <summary>
/// Sets up the <see cref="CanvasScaler"/> on its own object once, when created: the scale mode and
/// width-or-height match are copied over, and the reference width is widened or narrowed with the
/// screen's aspect ratio (a width-to-height ratio of 0.4618 keeps it as given). A later change of
/// screen size is not followed. Without a canvas scaler it does nothing.
/// </summary>
public class CanvasReferenceScaler : Behaviour
{
    private CanvasScaler? canvasScaler;

    // Set from scene data.
#pragma warning disable CS0649
    [CustomHeader("Canvas Reference Setup", true)]
    [Serialized]
    private Vector2 mainReferenceResolution = new(1536f, 2048f);

    [Serialized]
    private float matchWidthOrHeight;

    [Serialized]
    private ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
#pragma warning restore CS0649

    protected override void OnCreated()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler is null)
        {
            return;
        }

        canvasScaler.uiScaleMode = uiScaleMode;
        canvasScaler.matchWidthOrHeight = matchWidthOrHeight;

        var screen = (Engine ?? Engine.Current).Screen;
        var aspect = (float)screen.Width / (float)screen.Height;
        canvasScaler.referenceResolution = new Vector2(mainReferenceResolution.X * aspect / 0.4618f, mainReferenceResolution.Y);
    }
}
