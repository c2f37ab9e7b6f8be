using System.Diagnostics;
using System.Globalization;
using Platform.Diagnostics;
using Platform.Storage;

namespace Hardening.Probe;

/// <summary>
/// Kills a writer process at random moments while it saves the key-value store over and over, then opens the
/// store as the game would on its next start. Every opening must find the last save the writer reported, or the
/// one it was making; never a torn file, and no temporary file left once the store is open.
/// </summary>
internal static class KilledSaveProbe
{
    /// <summary>The command line word that makes this program the writer that gets killed.</summary>
    public const string WriterCommand = "store-writer";

    private const string Key = "PROGRESS";

    // A large value keeps each save long enough for kills to land inside it.
    private static readonly string s_padding = new('x', 256 * 1024);

    public static int Run(int kills)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hardening-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var storePath = Path.Combine(folder, "store.json");
        var random = new Random(20_260_101);
        int torn = 0, wrong = 0, temporariesFound = 0, temporariesLeft = 0, landedMidSave = 0;
        try
        {
            for (var kill = 0; kill < kills; kill++)
            {
                var acknowledged = RunWriterAndKill(folder, random.Next(0, 40));
                var before = Temporaries(folder);
                temporariesFound += before;
                landedMidSave += before > 0 ? 1 : 0;

                var capture = new LogCapture();
                var store = new KeyValueStore(storePath, new Logger(capture));
                temporariesLeft += Temporaries(folder);
                if (store.SetAside is not null)
                {
                    torn++;
                    Console.WriteLine($"kill {kill}: torn store ({store.SetAside.Reason})");
                    continue;
                }

                var found = Progress(store.GetString(Key));
                if (found is null || found < acknowledged || found > acknowledged + 1)
                {
                    wrong++;
                    Console.WriteLine($"kill {kill}: found save {found?.ToString(CultureInfo.InvariantCulture) ?? "none"}, last reported {acknowledged}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"kills during saves: {kills}; {landedMidSave} left a temporary file ({temporariesFound} in all); torn {torn}, lost or wrong {wrong}, temporary files left after the next open {temporariesLeft}");
        return torn == 0 && wrong == 0 && temporariesLeft == 0 ? 0 : 1;
    }

    /// <summary>The writer's loop: save, report the save's number on a line, repeat until killed.</summary>
    public static int Write(string folder)
    {
        var store = new KeyValueStore(Path.Combine(folder, "store.json"), new Logger());
        var first = Progress(store.GetString(Key)) ?? 0;
        for (var save = first + 1; ; save++)
        {
            store.SetString(Key, save.ToString(CultureInfo.InvariantCulture) + ":" + s_padding);
            Console.Out.WriteLine(save.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    // Starts a writer, lets it make at least one save, kills it after a few more milliseconds; gives the last save it reported.
    private static int RunWriterAndKill(string folder, int delayMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(KilledSaveProbe).Assembly.Location);
        }

        start.ArgumentList.Add(WriterCommand);
        start.ArgumentList.Add(folder);
        using var writer = Process.Start(start)!;
        var last = 0;
        using var firstSave = new ManualResetEventSlim();
        writer.OutputDataReceived += (_, line) =>
        {
            if (int.TryParse(line.Data, CultureInfo.InvariantCulture, out var save))
            {
                Volatile.Write(ref last, save);
                firstSave.Set();
            }
        };
        writer.BeginOutputReadLine();
        firstSave.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayMilliseconds);
        writer.Kill();
        writer.WaitForExit();
        return Volatile.Read(ref last);
    }

    private static int? Progress(string value)
    {
        var colon = value.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && value.AsSpan(colon + 1).SequenceEqual(s_padding) && int.TryParse(value.AsSpan(0, colon), CultureInfo.InvariantCulture, out var save)
            ? save
            : null;
    }

    private static int Temporaries(string folder) => Directory.GetFiles(folder, "store.json.tmp-*").Length;
}
