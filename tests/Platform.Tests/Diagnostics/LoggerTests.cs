/*
 * Checks how a logger builds entries and passes them to its sinks, using in-memory captures and
 * one sink that throws on each write. The tests cover level and time stamping, isolation of a
 * failing sink, adding and removing sinks, the silent null logger, and the capture helper that
 * other tests rely on.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class LoggerTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(in LogEntry entry)
        {
            // Counted before the throw, so failed writes show up too.
            Calls++;
            throw new InvalidOperationException("broken sink");
        }
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void LevelMethodsProduceEntriesOfThatLevel(LogLevel level)
    {
        var capture = new LogCapture();
        var logger = new Logger(capture);
        var before = DateTime.UtcNow;

        Action<string> log = level switch
        {
            LogLevel.Info => logger.Info,
            LogLevel.Warning => logger.Warning,
            _ => logger.Error,
        };
        log("hello <color=#FF0000>red</color>");

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(level, entry.Level);
        // The markup reaches the sink untouched; removing or converting it is left to each sink.
        Assert.Equal("hello <color=#FF0000>red</color>", entry.Message);
        Assert.Equal(DateTimeKind.Utc, entry.TimeUtc.Kind);
        // Bracketing the call between two clock readings checks the stamp without a fixed clock.
        Assert.InRange(entry.TimeUtc, before, DateTime.UtcNow);
    }

    [Fact]
    public void ThrowingSinkDoesNotStopTheOthers()
    {
        var before = new LogCapture();
        var broken = new ThrowingSink();
        var after = new LogCapture();
        // The broken sink sits in the middle, so the captures show that sinks on both sides of it
        // still get each entry.
        var logger = new Logger(before, broken, after);

        logger.Error("one");
        logger.Info("two");

        // Two calls mean that a sink which threw stays attached and is tried again.
        Assert.Equal(2, broken.Calls);
        Assert.Equal(["one", "two"], before.Entries.Select(e => e.Message));
        Assert.Equal(["one", "two"], after.Entries.Select(e => e.Message));
    }

    [Fact]
    public void SinksCanBeAddedOnceAndRemoved()
    {
        var capture = new LogCapture();
        var logger = new Logger();

        logger.Info("before");
        logger.AddSink(capture);
        // Adding the same sink twice must not double its entries, and the single removal below
        // must detach it fully.
        logger.AddSink(capture);
        logger.Info("during");
        logger.RemoveSink(capture);
        logger.Info("after");

        Assert.Equal(["during"], capture.Entries.Select(e => e.Message));
    }

    [Fact]
    public void NullLoggerStaysSilent()
    {
        Logger.Null.Info("ignored");

        // The null logger refuses sinks, so nobody can make the shared instance start logging.
        Assert.Throws<InvalidOperationException>(() => Logger.Null.AddSink(new LogCapture()));
    }

    [Fact]
    public void CaptureMatchesLevelAndSubstringAndClears()
    {
        var capture = new LogCapture();
        var logger = new Logger(capture);
        logger.Warning("disk almost full");

        Assert.True(capture.Contains(LogLevel.Warning, "almost"));
        Assert.False(capture.Contains(LogLevel.Error, "almost"));
        // Matching is case-sensitive.
        Assert.False(capture.Contains(LogLevel.Warning, "ALMOST"));

        capture.Clear();

        Assert.Empty(capture.Entries);
        Assert.False(capture.Contains(LogLevel.Warning, "almost"));
    }
}
