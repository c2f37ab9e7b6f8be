using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop;

/// <summary>Conversions between the engine's values and raylib's.</summary>
public static class RaylibConvert
{
    /// <summary>Our colour as raylib's bytes, each channel clamped to 0..1 and rounded.</summary>
    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// A System.Numerics matrix (row vectors, translation in the last row) as raylib and rlgl expect it: the
    /// transpose, so that raylib's column-vector reading applies the same transform.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Sets the colour and picture a material draws its next mesh with (its albedo map, which the material's maps own).</summary>
    internal static unsafe void SetAlbedo(Raylib_cs.Material material, Raylib_cs.Color color, Raylib_cs.Texture2D texture)
    {
        var map = &material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo];
        map->Color = color;
        map->Texture = texture;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
