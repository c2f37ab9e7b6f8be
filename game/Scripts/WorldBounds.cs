using System.Numerics;
using Platform.Physics;

/// <summary>
/// Where a character may be during a level: no lower than the level's lowest surface less <see cref="FallMargin"/>,
/// and inside the box around the level's surfaces and points grown by <see cref="SideMargin"/>. A character
/// outside has left the world and will never touch anything again.
/// </summary>
public readonly struct WorldBounds
{
    /// <summary>How far below the lowest surface a character may drop (a splash or a fall past an edge) before it has left.</summary>
    public const float FallMargin = 5f;

    /// <summary>How far beside or above the level a character may fly before it has left: far more than any throw reaches.</summary>
    public const float SideMargin = 40f;

    private readonly Vector3 _min;
    private readonly Vector3 _max;

    private WorldBounds(Vector3 min, Vector3 max)
    {
        _min = min;
        _max = max;
    }

    /// <summary>The bounds around every collider of <paramref name="level"/> (active or not) and its spawn and aim points.</summary>
    public static WorldBounds Of(Level level)
    {
        var box = Bounds.FromMinMax(level.spawnPos.Position, level.aimPos.Position);
        foreach (var collider in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            box = box.Encapsulate(collider.Bounds);
        }

        var grow = new Vector3(SideMargin);
        var min = box.Min - grow;
        return new WorldBounds(min with { Y = box.Min.Y - FallMargin }, box.Max + grow);
    }

    /// <summary>Whether <paramref name="position"/> is inside; NaN never is.</summary>
    public bool Contains(Vector3 position) =>
        position.X >= _min.X && position.X <= _max.X
        && position.Y >= _min.Y && position.Y <= _max.Y
        && position.Z >= _min.Z && position.Z <= _max.Z;
}
