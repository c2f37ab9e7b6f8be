namespace Platform.Rendering;

/// <summary>
/// The drawing surface's size in pixels, set by the host. Screen positions are pixels with the origin
/// at the bottom-left corner and y up.
/// </summary>
public sealed class Screen
{
    private int _width = 1080;
    private int _height = 1920;

    public int Width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    public int Height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    /// <summary>Dots per inch as reported by the host (96 when unknown).</summary>
    public float Dpi { get; set; } = 96f;

    public float Aspect => (float)_width / _height;

    public void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
