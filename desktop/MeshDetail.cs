namespace Platform.Desktop;

/// <summary>
/// How finely a round shape (sphere, capsule, cylinder) is drawn for the size it shows on screen: the fewest
/// segments around it whose outline stays within half a pixel of a true circle, from a few fixed levels, so a
/// small or far shape costs a fraction of the vertices of a near one and looks the same.
/// </summary>
public static class MeshDetail
{
    /// <summary>
    /// The levels, finest first: segments around (a multiple of four, so the shape reaches its full width along both
    /// axes) and rings from pole to pole (even, for the capsule's halves). Above level 0 the rings are as far apart as
    /// the segments, so the profile from pole to pole strays no more from round than the outline around does.
    /// </summary>
    public static ReadOnlySpan<(int Segments, int Rings)> Levels => s_levels;

    private static readonly (int Segments, int Rings)[] s_levels =
        [(PrimitiveGeometry.RoundSegments, PrimitiveGeometry.SphereRings), (16, 8), (12, 6), (8, 4), (4, 2)];

    // Largest radius in pixels each coarser level serves: n segments stray r (1 - cos(pi / n)) from the circle,
    // which stays within half a pixel up to these radii. A limb far from the camera is a few pixels across, and
    // under a software renderer every triangle of it costs about as much as a large one.
    private static readonly float[] s_maxRadius = [float.PositiveInfinity, 24f, 14f, 6f, 1.5f];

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
