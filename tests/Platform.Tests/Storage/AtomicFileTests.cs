/*
 * Checks file writes that replace the target in one step, so a reader finds either the old content
 * or the new. A write goes to a temporary file beside the target, which is then renamed over it;
 * failure must leave the target as it was and no temporary behind. MoveAside keeps an unreadable
 * file under a dated name, and RemoveStaleTemporaries clears what interrupted writes left. Folder
 * listings back up the content checks by showing stray files.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void WriteCreatesFolderAndReplacesWithoutLeavingTemporaryFiles()
    {
        // Neither a nor b exists, so the first write has to create both.
        var folder = _temp.File("a/b");
        var path = Path.Combine(folder, "save.txt");

        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second, ünïcode");

        Assert.Equal("second, ünïcode", File.ReadAllText(path));
        Assert.Equal(["save.txt"], _temp.Entries(folder));
    }

    [Fact]
    public void TextIsUtf8WithoutByteOrderMark()
    {
        var path = _temp.File("t.txt");

        AtomicFile.WriteAllText(path, "é");

        // The two bytes are the UTF-8 form of é. A byte order mark would put EF BB BF in front of
        // them.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void BytesAreWrittenExactlyAndShorterContentTruncates()
    {
        var path = _temp.File("b.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });

        // Two bytes replace five, so any leftover tail of the old content would show in the
        // comparison.
        AtomicFile.WriteAllBytes(path, new byte[] { 0, 255 });

        Assert.Equal(new byte[] { 0, 255 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void FailedReplaceLeavesTargetIntactAndNoTemporaryFile()
    {
        // A directory at the target path makes the final rename fail, even for root.
        var target = _temp.File("occupied");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "inside.txt"), "keep me");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "new"));

        Assert.Equal("keep me", File.ReadAllText(Path.Combine(target, "inside.txt")));
        // The temporary would sit beside the target, so this listing shows that it was removed
        // after the failed rename.
        Assert.Equal(["occupied"], _temp.Entries());
    }

    [Fact]
    public void MoveAsideKeepsBytesAndNumbersCollisions()
    {
        var path = _temp.File("store.json");
        // A fixed time gives all three calls the same dated name, which forces the numbering of
        // collisions.
        var now = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);

        File.WriteAllBytes(path, [1, 2, 3]);
        var first = AtomicFile.MoveAside(path, "test", now);
        File.WriteAllBytes(path, [4, 5]);
        var second = AtomicFile.MoveAside(path, "test", now);
        File.WriteAllBytes(path, [6]);
        var third = AtomicFile.MoveAside(path, "test", now);

        // The first name has no number; the next two get -1 and -2, so no file kept earlier is
        // overwritten.
        Assert.Equal(path + ".corrupt-20240305-070809", first);
        Assert.Equal(path + ".corrupt-20240305-070809-1", second);
        Assert.Equal(path + ".corrupt-20240305-070809-2", third);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(second));
        Assert.Equal(new byte[] { 6 }, File.ReadAllBytes(third));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void MoveAsideOfMissingFileThrowsWithReason()
    {
        var error = Assert.ThrowsAny<IOException>(() => AtomicFile.MoveAside(_temp.File("missing"), "bad header"));

        // The caller's reason must reach the message, so that a log shows why the file was being
        // moved.
        Assert.Contains("bad header", error.Message);
        Assert.Empty(_temp.Entries());
    }

    [Fact]
    public void StaleTemporariesOfTheTargetAreRemovedAndNothingElse()
    {
        var path = _temp.File("store.json");
        File.WriteAllText(path, "current");
        // Builds the name pattern of a temporary: the target path, .tmp- and a GUID written as 32
        // hex digits.
        string Temporary(string target) => target + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(Temporary(path), "killed mid-write");
        File.WriteAllText(Temporary(path), "");
        // Matches the pattern but belongs to another target, so cleaning up store.json must leave
        // it alone.
        var otherTarget = Temporary(_temp.File("other.json"));
        File.WriteAllText(otherTarget, "another file's");
        File.WriteAllText(path + ".tmp-notaguid", "not one of ours");
        File.WriteAllText(path + ".corrupt-20240305-070809", "kept aside");
        // A FIFO with a matching name is not a regular file, and opening one can block until the
        // other end is opened. Cleanup has to leave it in place without hanging.
        var fifo = Temporary(path);
        TempFolder.MakeFifo(fifo);
        var live = Temporary(path);
        // Held open without sharing until the method ends, like a write still in progress, so
        // cleanup must recognise it as in use.
        using var writer = new FileStream(live, FileMode.CreateNew, FileAccess.Write, FileShare.None);

        var removed = AtomicFile.RemoveStaleTemporaries(path);

        // Only the two closed temporaries of store.json count, and the empty one is removed like
        // the other.
        Assert.Equal(2, removed);
        string[] kept = [path, otherTarget, path + ".tmp-notaguid", path + ".corrupt-20240305-070809", fifo, live];
        // Compares the whole folder in ordinal order, so a file wrongly removed or wrongly left
        // fails the test.
        Assert.Equal(kept.Select(Path.GetFileName).Order(StringComparer.Ordinal), _temp.Entries());
        Assert.Equal("current", File.ReadAllText(path));
    }
}
