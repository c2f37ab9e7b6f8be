/*
 * Checks that the current logger is set per thread, that the static log methods go to it, and that
 * clearing it brings back the default.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void CurrentIsPerThreadAndFallsBackToDefault()
    {
        var capture = new LogCapture();
        var previous = Log.Current;
        try
        {
            Log.Current = new Logger(capture);
            Logger? seenElsewhere = null;
            var other = new Thread(() => seenElsewhere = Log.Current);
            other.Start();
            // Joining makes sure the other thread has stored its result before it is checked.
            other.Join();

            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");

            Assert.Same(Log.Default, seenElsewhere);
            Assert.Equal(
                [(LogLevel.Info, "i"), (LogLevel.Warning, "w"), (LogLevel.Error, "e")],
                capture.Entries.Select(e => (e.Level, e.Message)));

            Log.Current = null;

            Assert.Same(Log.Default, Log.Current);
        }
        finally
        {
            // Restored even on failure, since later tests may run on this thread.
            Log.Current = previous;
        }
    }
}
