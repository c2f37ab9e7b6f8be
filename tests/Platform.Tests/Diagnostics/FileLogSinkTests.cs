/*
 * Exercises the file sink on real files in a temporary folder that is removed after each test. The
 * tests write entries with chosen UTC times and read the file back, covering the line format,
 * appending, rotation at a size bound and use after disposal. Sinks are disposed before the file
 * is read, except where a test shows that lines are readable earlier.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Tests.Storage;

namespace Platform.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AppendsTimestampedStrippedLinesAcrossInstances()
    {
        var path = _temp.File("logs/today/game.log");
        // The 56 milliseconds must come out padded as .056.
        var time = new DateTime(2024, 5, 1, 12, 3, 4, 56, DateTimeKind.Utc);

        using (var first = new FileLogSink(path))
        {
            first.Write(new LogEntry(LogLevel.Info, "started", time));
        }

        // A second sink on the same path must keep the first one's line.
        using (var second = new FileLogSink(path))
        {
            second.Write(new LogEntry(LogLevel.Warning, "low <color=#FFFF00>fuel</color>", time.AddSeconds(1)));

            // Flushed per line: readable while the sink is still open.
            Assert.Equal(
                [
                    "2024-05-01T12:03:04.056Z [info] started",
                    "2024-05-01T12:03:05.056Z [warning] low fuel",
                ],
                File.ReadAllLines(path));
        }
    }

    // The stamp is written digit by digit; it must read as the format it stands for, edges of each field included.
    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 0L)]
    [InlineData(9999, 12, 31, 23, 59, 59, 9_999_999L)]
    [InlineData(2026, 2, 9, 7, 5, 3, 90_000L)]
    [InlineData(1970, 10, 10, 10, 10, 10, 1_239_999L)]
    [InlineData(999, 6, 15, 12, 30, 45, 5_000L)]
    public void The_time_stamp_reads_as_its_format_with_the_milliseconds_cut(int year, int month, int day, int hour, int minute, int second, long ticks)
    {
        // One millisecond is 10,000 ticks, so 1,239,999 ticks are 123.9999 ms and must read .123,
        // not .124. Likewise 5,000 ticks, half a millisecond, read .000.
        var time = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddTicks(ticks);
        var path = _temp.File("stamp.log");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Error, "x", time));
        }

        Assert.Equal(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [error] x", Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void TimestampDoesNotDependOnCulture()
    {
        var path = _temp.File("game.log");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // This culture's default calendar is not Gregorian, so a stamp formatted with the
            // current culture would show another year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Error, "x", new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc)));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when the write throws.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["2024-05-01T00:00:00.000Z [error] x"], File.ReadAllLines(path));
    }

    [Fact]
    public void AFullLogIsRotatedSoAtMostTwoBoundedFilesStay()
    {
        var path = _temp.File("game.log");
        var time = new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);
        // The 120 lines of about 45 bytes come to over 5,000 bytes, so a 400-byte bound forces
        // many rotations. The 64 spare bytes in the checks leave room for one line that crosses
        // the bound.
        const int bound = 400;

        // Many runs of a game, each logging a few lines: the files never grow past the bound plus one line.
        for (var run = 0; run < 30; run++)
        {
            using var sink = new FileLogSink(path, bound);
            for (var line = 0; line < 4; line++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"run {run} line {line}", time));
            }
        }

        Assert.True(new FileInfo(path).Length < bound + 64, $"game.log holds {new FileInfo(path).Length} bytes.");
        Assert.True(new FileInfo(path + ".1").Length < bound + 64, $"game.log.1 holds {new FileInfo(path + ".1").Length} bytes.");
        Assert.Equal([path, path + ".1"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order());

        // The newest lines are in the current file, the ones just before them in the previous one: nothing recent lost.
        Assert.EndsWith("[info] run 29 line 3", File.ReadAllLines(path)[^1]);
        // The previous file goes first, so the joined lines should run in the order they were
        // written.
        var all = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        for (var i = 1; i < all.Length; i++)
        {
            Assert.True(Order(all[i - 1]) + 1 == Order(all[i]), $"Line {all[i]} does not follow {all[i - 1]}.");
        }

        static int Order(string line)
        {
            var words = line.Split(' ');
            return (int.Parse(words[3], CultureInfo.InvariantCulture) * 4) + int.Parse(words[5], CultureInfo.InvariantCulture);
        }
    }

    [Fact]
    public void WritingAfterDisposeThrowsSoTheLoggerSkipsIt()
    {
        var sink = new FileLogSink(_temp.File("game.log"));
        sink.Dispose();

        Assert.Throws<ObjectDisposedException>(() => sink.Write(new LogEntry(LogLevel.Info, "late", DateTime.UtcNow)));
        // Passes by not throwing: the logger swallows the exception that the sink raised directly
        // above.
        new Logger(sink).Info("late");
    }
}
