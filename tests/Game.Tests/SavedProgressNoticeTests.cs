using System.Text;
using Platform.Diagnostics;

namespace Game.Tests;

/// <summary>
/// A store file the game cannot read never stops it: the game starts at the first level, the file is kept aside,
/// and the player is told so over the HUD for the first seconds.
/// </summary>
public sealed class SavedProgressNoticeTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // Each of these once stopped the game on every start, or silently lost the stored level.
    private static readonly Dictionary<string, byte[]> s_unreadable = new()
    {
        ["invalid UTF-8"] = [.. Utf8("{\"version\":1,\"values\":{\"LEVEL\":{\"string\":\""), 0xC3, 0x28, .. Utf8("\"}}}")],
        ["lone surrogate"] = Utf8("{\"version\":1,\"values\":{\"\\ud800\":{\"int\":4}}}"),
        ["second values"] = Utf8("{\"version\":1,\"values\":{\"LEVEL\":{\"int\":4}},\"values\":{}}"),
        ["truncated"] = Utf8("{\"version\":1,\"values\":{\"LEVEL\":{\"int\":4"),
    };

    public static TheoryData<string> Unreadable => [.. s_unreadable.Keys];

    private static GameFixture StartWithStoreFile(byte[] content)
    {
        var f = new GameFixture(load: false);
        File.WriteAllBytes(f.Files.PathFor("store.json"), content);
        f.Engine.LoadSceneNow(0);
        return f;
    }

    private static (bool Shown, string Text) Notice(GameFixture f)
    {
        var notice = f.Engine.FindFirst<SavedProgressNotice>()!;
        return (notice.panel.ActiveInHierarchy, notice.text.text);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_store_starts_the_first_level_and_tells_the_player_where_it_was_kept(string kind)
    {
        using var f = StartWithStoreFile(s_unreadable[kind]);

        f.WaitForGroup();

        Assert.Equal(0, f.Levels.levelCount);
        var movedTo = f.Engine.Store.SetAside!.MovedTo!;
        Assert.Equal(s_unreadable[kind], File.ReadAllBytes(movedTo));
        var notice = Notice(f);
        Assert.True(notice.Shown);
        Assert.Equal($"Your saved progress could not be read; it was kept as {Path.GetFileName(movedTo)} and the game starts afresh.", notice.Text);

        // The log names the data folder, where the player finds the file kept aside.
        var error = Assert.Single(f.Capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Data folder: " + f.Files.PersistentDataPath, error.Message);
        Assert.DoesNotContain(f.Capture.Entries, e => e.Level == LogLevel.Error && e != error);

        // It goes after a few seconds, and a level played after that does not bring it back.
        f.Seconds(6f);
        Assert.False(Notice(f).Shown);
        f.Levels.levelCount = 1;
        f.Engine.Store.SetInt(GameKeys.Level, 1); // as the win routine stores it
        f.Levels.LevelEnd();
        f.Frames(2);
        Assert.False(Notice(f).Shown);

        // The win saved a fresh store beside the kept file, which it left as it was.
        Assert.True(File.Exists(f.Files.PathFor("store.json")));
        Assert.Equal(s_unreadable[kind], File.ReadAllBytes(movedTo));
    }

    [Fact]
    public void A_readable_store_shows_no_notice()
    {
        using var f = new GameFixture(storedLevel: 3);

        f.WaitForGroup();

        Assert.False(Notice(f).Shown);
        Assert.Equal(3, f.Levels.levelCount);
    }
}
