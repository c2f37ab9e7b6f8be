namespace Platform.Desktop;

/// <summary>
/// How finely a round shape (sphere, capsule, cylinder) is drawn for the size it shows on screen: the fewest
/// segments around it whose outline stays within half a pixel of a true circle, from a few fixed levels, so a
/// small or far shape costs a fraction of the vertices of a near one and looks the same.
/// </summary>
public static class MeshDetail
{
    /// <summary>The levels, finest first: segments around and rings from pole to pole (even, for the capsule's halves).</summary>
    public static ReadOnlySpan<(int Segments, int Rings)> Levels => s_levels;

    private static readonly (int Segments, int Rings)[] s_levels = [(PrimitiveGeometry.RoundSegments, PrimitiveGeometry.SphereRings), (16, 10), (12, 8), (8, 6)];

    // Largest radius in pixels each coarser level serves: n segments stray r (1 - cos(pi / n)) from the circle,
    // which stays within half a pixel up to these radii.
    private static readonly float[] s_maxRadius = [float.PositiveInfinity, 24f, 14f, 6f];

    /// <summary>The level for a round shape of <paramref name="radiusPixels"/> on screen: 0 (finest) to <see cref="Levels"/> − 1.</summary>
    public static int LevelFor(float radiusPixels)
    {
        var level = 0;
        for (var i = 1; i < s_maxRadius.Length; i++)
        {
            if (radiusPixels <= s_maxRadius[i])
            {
                level = i;
            }
        }

        return level;
    }
}
