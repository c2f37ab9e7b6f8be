using Platform.Data;
using Platform.Physics;
using Platform.Scene;

namespace Game.Tests;

/// <summary>
/// The levels the game ships, read from its assets: the level manager's list in the game scene. Tests take
/// their level numbers and names from here, so a level added to the game is tested without editing them.
/// </summary>
internal static class ShippedLevels
{
    private static readonly Lazy<(List<string> Names, List<string> Files, int Repeat)> Data = new(Load);

    /// <summary>The level templates' root names ("Level 3: The Crane") in play order.</summary>
    public static IReadOnlyList<string> Names => Data.Value.Names;

    /// <summary>The template paths of the levels, relative to the assets folder, in play order.</summary>
    public static IReadOnlyList<string> Files => Data.Value.Files;

    /// <summary>How many levels the game ships.</summary>
    public static int Count => Names.Count;

    /// <summary>The index of the level played at every whole multiple of <see cref="Count"/>.</summary>
    public static int RepeatLevel => Data.Value.Repeat;

    /// <summary>Every level's number, counted from 1.</summary>
    public static TheoryData<int> Numbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Count; n++)
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>
    /// The name of the level played when <paramref name="completed"/> levels are done: the list in order, then at
    /// each multiple of its length the repeat level, and the entries after the first in between.
    /// </summary>
    public static string PlayedAfter(int completed) =>
        Names[completed != 0 && completed % Count == 0 ? RepeatLevel : completed % Count];

    /// <summary>The numbers of the levels whose aim point rides on a link surface that an animation moves.</summary>
    public static TheoryData<int> WithMovingSurface() => Matching(static level => MovingSurface(level) is not null);

    /// <summary>The numbers of the levels with a wall across the flight, between the spawn and the aim point.</summary>
    public static TheoryData<int> WithWall() => Matching(static level => Wall(level) is not null);

    /// <summary>The numbers of the levels with a link surface high above the spawn, off the ground's reach.</summary>
    public static TheoryData<int> WithPerch() => Matching(static level => Perch(level) is not null);

    /// <summary>The kinematic link surface the level's aim point rides on, if it has one.</summary>
    public static RigidBody? MovingSurface(Level level) =>
        level.aimPos.Parent is { } surface && surface.SceneObject.CompareTag("Linkage")
        && surface.SceneObject.GetComponent<RigidBody>() is { IsKinematic: true } body ? body : null;

    /// <summary>
    /// A collider that counts as the ground (tagged "Plane"), stands across the straight line from the spawn
    /// to the aim point, between them, and reaches up to where a hanging character's legs are.
    /// </summary>
    public static Collider? Wall(Level level)
    {
        var spawn = level.spawnPos.Position;
        var aim = level.aimPos.Position;
        foreach (var collider in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var b = collider.Bounds;
            if (collider.CompareTag("Plane") && b.Size.Z < 3f && b.Min.Z > spawn.Z && b.Max.Z < aim.Z
                && b.Min.X < spawn.X && b.Max.X > spawn.X && b.Max.Y > spawn.Y - 2f)
            {
                return collider;
            }
        }

        return null;
    }

    /// <summary>A still link surface whose underside is well above the spawn: it can only be met high in the arc.</summary>
    public static Collider? Perch(Level level)
    {
        foreach (var collider in level.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (collider.CompareTag("Linkage") && collider.GetComponent<RigidBody>() is null
                && collider.Bounds.Min.Y > level.spawnPos.Position.Y + 1.5f)
            {
                return collider;
            }
        }

        return null;
    }

    private static TheoryData<int> Matching(Func<Level, bool> has)
    {
        var library = new AssetLibrary(GameBoot.FindAssetsFolder(), GameBoot.CreateRegistry());
        var data = new TheoryData<int>();
        for (var i = 0; i < Files.Count; i++)
        {
            if (has(library.LoadTemplate(Files[i]).GetComponent<Level>()!))
            {
                data.Add(i + 1);
            }
        }

        return data;
    }

    private static (List<string>, List<string>, int) Load()
    {
        var folder = GameBoot.FindAssetsFolder();
        var library = new AssetLibrary(folder, GameBoot.CreateRegistry());
        var managers = new List<LevelManager>();
        foreach (var root in library.LoadSceneRoots(GameBoot.GameScenePath))
        {
            root.GetComponentsInChildren(managers, includeInactive: true);
        }

        var manager = Assert.Single(managers);
        var names = new List<string>();
        foreach (var level in manager.levels)
        {
            names.Add(level.Name);
        }

        // The scene names its templates by path; the loaded copies do not keep it, so read the paths from the file.
        var files = new List<string>();
        using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, GameBoot.GameScenePath)),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in scene.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!entry.TryGetProperty("components", out var components))
            {
                continue;
            }

            foreach (var component in components.EnumerateArray())
            {
                if (component.GetProperty("type").GetString() == nameof(LevelManager))
                {
                    foreach (var level in component.GetProperty("fields").GetProperty("levels").EnumerateArray())
                    {
                        files.Add(level.GetProperty("template").GetString()!);
                    }
                }
            }
        }

        return (names, files, manager.repeatLevel);
    }
}
