/*
 * Feeds a table of unreadable store contents to the game, one case at a time, and turns the
 * outcome into an exit code. Run gives each case its own temporary folder and calls Try, which
 * puts store.json in place before it creates the engine, so that the start meets the bad file. Try
 * then plays 120 frames and reports three separate results. Run counts each apart, so the summary
 * shows which goal fell short, and returns 0 only when all three counts equal the number of cases.
 */
using System.Diagnostics;
using System.Text;
using Platform.Diagnostics;
using Platform.Storage;

namespace Hardening.Probe;

/// <summary>
/// Starts the real game scene headless on each kind of store file it cannot read and checks what a player would
/// meet: the game starts at the first level, the file is kept aside byte for byte, and the notice says so.
/// </summary>
internal static class CorruptStoreProbe
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Wraps the given members in a well-formed version 1 envelope, so only the values are at
    /// fault: "LEVEL":5 becomes {"version":1,"values":{"LEVEL":5}}.
    /// </summary>
    private static byte[] Store(string values) => Utf8("{\"version\":1,\"values\":{" + values + "}}");

    // Bytes written as store.json; null content makes a FIFO instead of a file.
    private static readonly (string Kind, byte[]? Content)[] s_cases =
    [
        ("garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x88, 0x7F]),
        ("empty file", []),
        ("truncated", Utf8("{\"version\":1,\"values\":{\"LEVEL\":{\"int\":3")),
        ("array root", Utf8("[1,2,3]")),
        ("no values", Utf8("{\"version\":1}")),
        ("no version", Utf8("{\"values\":{}}")),
        ("future version", Utf8("{\"version\":2,\"values\":{}}")),
        ("bare value", Store("\"LEVEL\":5")),
        ("int as string", Store("\"LEVEL\":{\"int\":\"5\"}")),
        ("int too big", Store("\"LEVEL\":{\"int\":3000000000}")),
        ("fractional int", Store("\"LEVEL\":{\"int\":1.5}")),
        ("unknown type", Store("\"LEVEL\":{\"bool\":true}")),
        ("two types", Store("\"LEVEL\":{\"int\":1,\"string\":\"x\"}")),
        ("empty value", Store("\"LEVEL\":{}")),
        ("float word", Store("\"LEVEL\":{\"float\":\"lots\"}")),
        ("invalid UTF-8 in a value", [.. Utf8("{\"version\":1,\"values\":{\"NAME\":{\"string\":\""), 0xC3, 0x28, .. Utf8("\"}}}")]),
        ("invalid UTF-8 in a key", [.. Utf8("{\"version\":1,\"values\":{\"LEV"), 0xC3, 0x28, .. Utf8("\":{\"int\":1}}}")]),
        ("lone surrogate in a value", Store("\"NAME\":{\"string\":\"\\ud800\"}")),
        ("lone surrogate in a key", Store("\"\\udc00\":{\"int\":1}")),
        ("second values", Utf8("{\"version\":1,\"values\":{\"LEVEL\":{\"int\":4}},\"values\":{}}")),
        ("duplicate key", Store("\"LEVEL\":{\"int\":4},\"LEVEL\":{\"int\":1}")),
        ("deeply nested", Utf8("{\"version\":1,\"values\":{\"LEVEL\":" + new string('[', 5000) + new string(']', 5000) + "}}")),
        ("FIFO", null),
    ];

    public static int Run()
    {
        var movedAside = 0;
        var started = 0;
        var told = 0;
        foreach (var (kind, content) in s_cases)
        {
            // A new folder per case keeps a file set aside by one case from being seen by the
            // next.
            var folder = Path.Combine(Path.GetTempPath(), "hardening-store-" + Guid.NewGuid().ToString("N"));
            try
            {
                var result = Try(folder, content);
                movedAside += result.MovedAside ? 1 : 0;
                started += result.Started ? 1 : 0;
                told += result.Told ? 1 : 0;
                var verdict = result.MovedAside && result.Started && result.Told ? "ok" : "FAILED";
                Console.WriteLine($"{verdict,-6} {kind,-26} moved aside: {Yes(result.MovedAside)}, game started: {Yes(result.Started)}, notice shown: {Yes(result.Told)}{result.Note}");
            }
            finally
            {
                // Also runs when Try throws, as it does if mkfifo cannot be started, because that
                // step lies outside its catch.
                Directory.Delete(folder, recursive: true);
            }
        }

        var total = s_cases.Length;
        Console.WriteLine($"corrupt store cases: {total}; moved aside {movedAside}, game started {started}, notice shown {told}");
        return movedAside == total && started == total && told == total ? 0 : 1;
    }

    private static string Yes(bool value) => value ? "yes" : "NO";

    private static (bool MovedAside, bool Started, bool Told, string Note) Try(string folder, byte[]? content)
    {
        var files = new AppFiles(folder);
        var storePath = files.PathFor("store.json");
        if (content is null)
        {
            using var mkfifo = Process.Start("mkfifo", [storePath]);
            // The FIFO must exist before the engine is created.
            mkfifo.WaitForExit();
        }
        else
        {
            File.WriteAllBytes(storePath, content);
        }

        var capture = new LogCapture();
        try
        {
            var (engine, _) = GameBoot.CreateEngine(files, new Logger(capture));
            engine.LoadSceneNow(0);
            // 120 steps of 1/60 s give the scene two seconds of game time to bring in the first
            // group and show the notice.
            for (var frame = 0; frame < 120; frame++)
            {
                engine.RunFrame(1f / 60f);
            }

            var keptAs = engine.Store.SetAside?.MovedTo;
            // For a FIFO only the move is checked: it has no content to compare, and opening it to
            // read would block without a writer.
            var keptIntact = keptAs is not null && (content is null || File.ReadAllBytes(keptAs).AsSpan().SequenceEqual(content));
            // Started means that a group is in play and that the level count is 0, not a number
            // salvaged from the bad file.
            var started = engine.FindFirst<GameManager>()?.currentSelectPlayer is not null && engine.FindFirst<LevelManager>()!.levelCount == 0;
            var notice = engine.FindFirst<SavedProgressNotice>();
            // An open panel is not enough: its text must contain the name of the file that was set
            // aside, without its folder.
            var told = notice is not null && notice.panel.ActiveInHierarchy && keptAs is not null && notice.text.text.Contains(Path.GetFileName(keptAs), StringComparison.Ordinal);
            return (keptIntact, started, told, "");
        }
        catch (Exception ex)
        {
            // An exception fails all three goals, even if the file had already been moved, and its
            // message ends up on the case's line while the remaining cases still run.
            return (false, false, false, $" ({ex.GetType().Name}: {ex.Message})");
        }
    }
}
