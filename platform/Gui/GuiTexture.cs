using Platform.Rendering;

namespace Platform.Gui;

/// <summary>A picture the GUI can draw. The ones here are plain: a rectangle filled with one colour.</summary>
public sealed class GuiTexture
{
    public GuiTexture(Color color, int width = 4, int height = 4)
    {
        Color = color;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>A plain black picture.</summary>
    public static GuiTexture Black { get; } = new(Color.Black);

    /// <summary>A plain white picture.</summary>
    public static GuiTexture White { get; } = new(Color.White);

    /// <summary>The colour the whole picture has.</summary>
    public Color Color { get; }

    /// <summary>Natural width in pixels, used by the automatic layout.</summary>
    public int Width { get; }

    /// <summary>Natural height in pixels, used by the automatic layout.</summary>
    public int Height { get; }
}
