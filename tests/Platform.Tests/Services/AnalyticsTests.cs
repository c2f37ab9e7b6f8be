/*
 * Checks the analytics service that appends each design event to a file as one line of JSON.
 * Initialize must come before events are sent; earlier ones are dropped and logged. The tests
 * share a stepping clock and a temporary data folder, and they read the file back to compare
 * times, names and values.
 */
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Services;
using Platform.Storage;
using Platform.Tests.Storage;

namespace Platform.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2025, 3, 14, 15, 9, 26, TimeSpan.Zero);

    private readonly TempFolder _temp = new();
    private readonly AppFiles _files;
    private readonly SteppingTime _time = new();

    public AnalyticsTests() => _files = new AppFiles(_temp.Path);

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Returns Start on the first call and one second more on each later call, which makes every
    /// timestamp predictable.
    /// </summary>
    private sealed class SteppingTime : TimeProvider
    {
        private int _calls;

        public override DateTimeOffset GetUtcNow() => Start.AddSeconds(_calls++);
    }

    private string[] Lines() => File.ReadAllLines(Path.Combine(_temp.Path, FileAnalytics.FileName));

    [Fact]
    public void Each_event_is_one_valid_json_line_with_time_kind_name_and_value()
    {
        var analytics = new FileAnalytics(_files, _time);
        analytics.Initialize();

        analytics.DesignEvent("level_complete", 3f);
        // The quotes and the line break must be escaped, since a raw line break would split the
        // event over two lines.
        analytics.DesignEvent("say \"hi\"\n", -0.25f);
        // JSON has no number for NaN, so the value is expected as null while the event is still
        // written.
        analytics.DesignEvent("broken", float.NaN);

        var lines = Lines();
        Assert.Equal(3, lines.Length);
        var expected = new (string Name, float? Value)[] { ("level_complete", 3f), ("say \"hi\"\n", -0.25f), ("broken", null) };
        for (var i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            // Event i must carry Start plus i seconds. This holds only if Initialize does not read
            // the clock and each event reads it exactly once.
            Assert.Equal(Start.AddSeconds(i), root.GetProperty("time").GetDateTimeOffset());
            Assert.Equal("design", root.GetProperty("event").GetString());
            Assert.Equal(expected[i].Name, root.GetProperty("name").GetString());
            var value = root.GetProperty("value");
            Assert.Equal(expected[i].Value, value.ValueKind == JsonValueKind.Null ? null : value.GetSingle());
        }
    }

    [Fact]
    public void Events_append_to_what_an_earlier_run_wrote()
    {
        var first = new FileAnalytics(_files, _time);
        first.Initialize();
        first.DesignEvent("a", 1f);

        // A second instance on the same folder plays the part of a later run; opening the file
        // must not truncate it.
        var second = new FileAnalytics(_files, _time);
        second.Initialize();
        second.DesignEvent("b", 2f);

        Assert.Equal(new[] { "a", "b" }, Array.ConvertAll(Lines(), static l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public void Events_before_initialisation_are_dropped_with_one_warning()
    {
        var capture = new LogCapture();
        // The logger is static state, so the previous one is kept and put back in the finally
        // block even when an assertion fails.
        var previous = Log.Current;
        Log.Current = new Logger(capture);
        try
        {
            var analytics = new FileAnalytics(_files, _time);
            analytics.DesignEvent("early", 1f);
            analytics.DesignEvent("early again", 1f);

            Assert.False(analytics.IsInitialized);
            Assert.False(File.Exists(analytics.FilePath));
            // Two events were dropped, yet only the first may warn.
            Assert.Single(capture.Entries, static e => e.Level == LogLevel.Warning);

            analytics.Initialize();
            analytics.DesignEvent("late", 1f);
            // A single line shows that the early events were discarded and not queued for writing
            // after Initialize.
            Assert.Single(Lines());
        }
        finally
        {
            Log.Current = previous;
        }
    }
}
