/*
 * Loads the shipped JSON files through AssetLibrary and checks that what the game reaches by
 * reference is really set. One test loads each file alone, one compares the level list with the
 * folder, one checks the managers of the game scene, and one walks each level's groups and
 * characters. The helpers load a new copy of the scene for each call, so tests share only the
 * folder path.
 */
using System.Reflection;
using Platform.Data;
using Platform.Scene;
using Quillon;

namespace Game.Tests;

/// <summary>Every shipped data file loads, and the game scene and the level and group templates are wired up.</summary>
public sealed class AssetTests
{
    private static readonly string Folder = GameBoot.FindAssetsFolder();

    public static TheoryData<string> AssetFiles() => new(RelativePaths());

    /// <summary>
    /// One case for each index from 0 to Count − 1, so a broken level is reported by its own index.
    /// </summary>
    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ShippedLevels.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AssetFiles))]
    public void The_file_loads(string path)
    {
        // Each case has its own library, so a file must load without another case having loaded
        // something first.
        var library = new AssetLibrary(Folder, GameBoot.CreateRegistry());
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            Assert.NotEmpty(library.LoadSceneRoots(path));
        }
        else
        {
            Assert.NotNull(library.LoadTemplate(path));
        }
    }

    [Fact]
    public void The_game_scene_lists_every_level_file_once_numbered_in_play_order()
    {
        var files = RelativePaths();
        Assert.Contains(GameBoot.GameScenePath, files);

        // A level file missing from the list would never be played; one listed twice would be played twice.
        var levelFiles = files.Where(p => p.StartsWith("levels/", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        // Both sides are sorted alike, so this compares which files are listed; the play order is
        // left to the names below.
        Assert.Equal(levelFiles, ShippedLevels.Files.Order(StringComparer.Ordinal));
        Assert.Equal(ShippedLevels.Files.Count, ShippedLevels.Files.Distinct().Count());

        // The player sees "Level n" for entry n − 1, so the templates' names count along with the list.
        for (var i = 0; i < ShippedLevels.Count; i++)
        {
            // The colon and space after the number matter: without them "Level 1" would also
            // accept "Level 10".
            Assert.StartsWith($"Level {i + 1}: ", ShippedLevels.Names[i]);
        }
    }

    [Fact]
    public void The_game_scene_sets_every_reference_of_the_managers()
    {
        var roots = LoadScene();
        var ui = Single<UIManager>(roots);
        // Reflection brings in a public field added to UIManager later without a change here.
        // Value types are passed over because their boxed value is never null.
        foreach (var field in typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.FieldType.IsValueType)
            {
                Assert.True(field.GetValue(ui) is not null, $"UIManager.{field.Name} is not set.");
            }
        }

        Assert.Equal(3, ui.stars.Count);
        Assert.All(ui.stars, star => Assert.NotNull(star));

        var levels = Single<LevelManager>(roots);
        Assert.Equal(ShippedLevels.Count, levels.levels.Count);
        Assert.All(levels.levels, level => Assert.NotNull(level.GetComponent<Level>()));
        // The index must lie inside the list and may not be 0, so a list of 10 levels allows 1 to
        // 9.
        Assert.InRange(levels.repeatLevel, 1, levels.levels.Count - 1);

        Assert.NotNull(Single<GameManager>(roots));
        Assert.NotNull(Single<InputPanel>(roots));
        Assert.NotNull(Single<Project.Scripts.Managers.Analytics>(roots));
        var hand = Single<Hand>(roots);
        Assert.Equal(2, hand.handSpriteRenderers.Length);
        Assert.All(hand.handSpriteRenderers, renderer => Assert.NotNull(renderer));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Each_level_and_its_groups_are_complete(int index)
    {
        // The indices come from ShippedLevels but are used on the scene's own list, which works
        // because both have the same length, as the test above asserts.
        var level = Single<LevelManager>(LoadScene()).levels[index].GetComponent<Level>()!;

        Assert.NotNull(level.aimPos);
        Assert.NotNull(level.spawnPos);
        Assert.NotNull(level.skybox);
        Assert.InRange(level.throwTime, 0.01f, 1.99f);
        Assert.NotEmpty(level.players);
        foreach (var group in level.players)
        {
            Assert.NotNull(group);
            Assert.True(group.characters.Length >= 2, $"{group.Name} has fewer than two variants.");
            Assert.NotEmpty(group.positions);
            Assert.NotNull(group.leftHand);
            Assert.NotNull(group.rightHand);
            // The first variant sets the part count that the other variants and both hand
            // replacements must meet.
            var parts = PartCount(group.characters[0].character);
            foreach (var entry in group.characters)
            {
                Assert.NotEmpty(entry.rigidbodies);
                Assert.All(entry.rigidbodies, body => Assert.NotNull(body));
                AssertHands(entry.character);
                Assert.Equal(parts, PartCount(entry.character));
            }

            // A replacement takes a variant's pose part for part, so the hierarchies must match.
            AssertHands(group.leftHand);
            AssertHands(group.rightHand);
            Assert.Equal(parts, PartCount(group.leftHand));
            Assert.Equal(parts, PartCount(group.rightHand));
        }
    }

    /// <summary>
    /// A character has exactly two linkage points, each naming the other's object as its partner,
    /// so the link can be followed from either side. Exactly one is called "Left"; none or two
    /// would fail.
    /// </summary>
    private static void AssertHands(Player character)
    {
        Assert.NotNull(character.sphere);
        var points = character.GetComponentsInChildren<LinkagePoint>(includeInactive: true);
        Assert.Equal(2, points.Length);
        Assert.Same(points[1].SceneObject, points[0].otherObj);
        Assert.Same(points[0].SceneObject, points[1].otherObj);
        Assert.Single(points, point => point.Name == "Left");

        // The drag moves the held hand, one of the two.
        Assert.Contains(points, point => point.SceneObject == character.sphere.SceneObject);
    }

    private static int PartCount(Player character)
    {
        // Inactive parts count too, so a variant that hides a part still compares equal to one
        // that shows it.
        var parts = new List<Transform>();
        character.Transform.GetHierarchy(parts, includeInactive: true);
        return parts.Count;
    }

    /// <summary>
    /// Gives paths relative to the assets folder with forward slashes on every platform, which the
    /// "scenes/" and "levels/" prefix checks rely on.
    /// </summary>
    private static List<string> RelativePaths()
    {
        var files = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*.json", SearchOption.AllDirectories))
        {
            // Resources are loaded by name as plain data, not as scene files.
            var relative = Path.GetRelativePath(Folder, path).Replace('\\', '/');
            // The slash keeps a folder whose name merely begins the same way from being left out.
            if (!relative.StartsWith(GameBoot.ResourcesFolderName + "/", StringComparison.Ordinal))
            {
                files.Add(relative);
            }
        }

        return files;
    }

    private static IReadOnlyList<SceneObject> LoadScene() =>
        new AssetLibrary(Folder, GameBoot.CreateRegistry()).LoadSceneRoots(GameBoot.GameScenePath);

    /// <summary>
    /// Searches below every root, inactive objects included, and fails unless exactly one T turns
    /// up, so a manager that is missing or doubled is caught here.
    /// </summary>
    private static T Single<T>(IReadOnlyList<SceneObject> roots) where T : class
    {
        var found = new List<T>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }

        return Assert.Single(found);
    }
}
