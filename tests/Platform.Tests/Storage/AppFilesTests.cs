/*
 * Checks how names are turned into paths under an application's data folder. PathFor accepts
 * relative names with either slash, resolves dots, and throws when the result is not strictly
 * inside the folder. ForGame is stricter and takes only a plain folder name.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class AppFilesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void ConstructionCreatesTheDataFolder()
    {
        // Neither deep nor data exists yet, so the constructor has to create parent folders too.
        var folder = _temp.File("deep/data");

        var files = new AppFiles(folder, isEditor: true);

        Assert.True(Directory.Exists(folder));
        Assert.Equal(Path.GetFullPath(folder), files.PersistentDataPath);
        Assert.True(files.IsEditor);
    }

    [Theory]
    [InlineData("save.json", "save.json")]
    [InlineData("slots/1.json", "slots/1.json")]
    [InlineData("slots\\1.json", "slots/1.json")]
    [InlineData("slots/../save.json", "save.json")]
    [InlineData("./save.json", "save.json")]
    public void PathForJoinsUnderTheDataFolder(string name, string expectedRelative)
    {
        var files = new AppFiles(_temp.File("data"));

        var path = files.PathFor(name);

        // Dots are allowed while the result stays inside: slots/../save.json comes out as
        // save.json directly under the data folder.
        Assert.Equal(Path.Combine(files.PersistentDataPath, expectedRelative.Replace('/', Path.DirectorySeparatorChar)), path);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../save.json")]
    [InlineData("..\\save.json")]
    [InlineData("slots/../../save.json")]
    [InlineData("slots/..")]
    [InlineData("slots/../")]
    [InlineData("./")]
    [InlineData("/etc/passwd")]
    [InlineData("\\save.json")]
    [InlineData("C:\\save.json")]
    [InlineData("C:save.json")]
    public void PathForRejectsNamesOutsideTheDataFolder(string name)
    {
        var files = new AppFiles(_temp.File("data"));

        // Names that resolve to the data folder itself, such as "." and "slots/..", are refused as
        // well, since they name no file. Drive and backslash forms must fail on every platform,
        // not only where they count as rooted.
        Assert.Throws<ArgumentException>(() => files.PathFor(name));
    }

    [Fact]
    public void PathForRejectsSiblingFolderSharingThePrefix()
    {
        // "data-other" starts with "data" as a string but is not inside it.
        var files = new AppFiles(_temp.File("data"));

        Assert.Throws<ArgumentException>(() => files.PathFor("../data-other/save.json"));
    }

    /// <summary>
    /// ThrowsAny also accepts exceptions derived from ArgumentException. Both slashes are tried
    /// because the name must be a single folder on every platform.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void ForGameRejectsNonPlainFolderNames(string name) =>
        Assert.ThrowsAny<ArgumentException>(() => AppFiles.ForGame(name));
}
