/*
 * Checks the console sink against in-memory writers: which stream each level goes to, whether
 * colour tags become escapes or vanish, and when colour is chosen at all. The sink takes its
 * writers and colour flag as arguments, so no real console is needed.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class ConsoleLogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, false, "[info] a red word", "")]
    [InlineData(LogLevel.Warning, false, "", "[warning] a red word")]
    [InlineData(LogLevel.Error, false, "", "[error] a red word")]
    [InlineData(LogLevel.Info, true, "[info] a \u001b[38;2;255;0;0mred\u001b[39m word", "")]
    [InlineData(LogLevel.Error, true, "", "[error] a \u001b[38;2;255;0;0mred\u001b[39m word")]
    public void WritesPrefixedLinesToTheRightStream(LogLevel level, bool color, string expectedOut, string expectedError)
    {
        // A fixed newline keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, error, color);

        sink.Write(new LogEntry(level, "a <color=#FF0000>red</color> word", DateTime.UtcNow));

        Assert.Equal(expectedOut == "" ? "" : expectedOut + "\n", output.ToString());
        Assert.Equal(expectedError == "" ? "" : expectedError + "\n", error.ToString());
    }

    /// <summary>
    /// An empty variable counts as unset, and redirected output gets no colour whatever the
    /// variable holds.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(false, "", true)]
    [InlineData(false, "1", false)]
    [InlineData(true, null, false)]
    [InlineData(true, "1", false)]
    public void ColourOnlyOnTerminalsWithoutNoColor(bool redirected, string? noColor, bool expected) =>
        Assert.Equal(expected, ConsoleLogSink.ShouldUseColor(redirected, noColor));
}
