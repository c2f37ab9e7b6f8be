using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The top of a user-interface tree. Elements below a canvas are laid out in canvas units, which
/// are screen pixels divided by <see cref="ScaleFactor"/>; a layout system (a canvas scaler) may
/// change the factor every frame. Canvases are drawn by <see cref="SortingOrder"/>, then in scene
/// order; a disabled canvas draws none of its elements and none of them take the pointer.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    /// <summary>Canvases with a higher order are drawn later, over lower ones.</summary>
    [Serialized]
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit; positive and finite, 1 by default.</summary>
    [Serialized]
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive and finite.");
            }

            _scaleFactor = value;
        }
    }

    /// <summary>The scale factor in force for <paramref name="obj"/>: that of its outermost canvas, or 1 outside any canvas.</summary>
    internal static float ScaleFor(SceneObject obj)
    {
        var scale = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                scale = canvas._scaleFactor;
            }
        }

        return scale;
    }
}
