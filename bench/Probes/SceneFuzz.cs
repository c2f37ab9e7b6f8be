using Platform.Data;

namespace Bench.Probes;

/// <summary>
/// Loads mutants of the shipped data files, each with a fresh library over a copy of the assets folder, and
/// counts how each load ended. A sound loader either loads a mutant or throws a <see cref="SceneDataException"/>
/// that names the mutated file and a JSON path, and once the file is put back the same library loads it.
/// </summary>
public static class SceneFuzz
{
    /// <summary>What a run saw.</summary>
    public sealed class Report
    {
        public int Tried { get; set; }

        /// <summary>Mutants that still loaded (a value that was fine where it landed).</summary>
        public int Loaded { get; set; }

        /// <summary>How many loads ended with each exception type, <see cref="SceneDataException"/> included.</summary>
        public SortedDictionary<string, int> Exceptions { get; } = new(StringComparer.Ordinal);

        /// <summary>The first message of each exception type other than <see cref="SceneDataException"/>, with the file it came from.</summary>
        public SortedDictionary<string, string> Examples { get; } = new(StringComparer.Ordinal);

        /// <summary>Faults whose file or JSON path was empty.</summary>
        public int Unplaced { get; set; }

        /// <summary>Files that no longer loaded on the same library once the good file was back.</summary>
        public int ReloadFailures { get; set; }

        /// <summary>True when every failed load was a placed <see cref="SceneDataException"/> and nothing failed after the fix.</summary>
        public bool Clean => Unplaced == 0 && ReloadFailures == 0 && Examples.Count == 0;

        public override string ToString()
        {
            var lines = new List<string> { $"{Tried} mutants: {Loaded} loaded, {Tried - Loaded} refused" };
            foreach (var (type, count) in Exceptions)
            {
                lines.Add($"  {type}: {count}" + (Examples.TryGetValue(type, out var example) ? $" (first: {example})" : string.Empty));
            }

            lines.Add($"  faults without a file or JSON path: {Unplaced}; reloads that failed after the fix: {ReloadFailures}");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>Tries <paramref name="mutants"/> mutants made from <paramref name="seed"/>; <paramref name="progress"/> hears every thousandth.</summary>
    public static Report Run(int mutants, int seed, Action<int>? progress = null)
    {
        var source = GameBoot.FindAssetsFolder();
        using var temporary = new TemporaryFolder("hand-in-hand-fuzz-");
        var folder = temporary.FullPath;
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');

            // Resources are plain data loaded by name, not scene files.
            if (relative.StartsWith(GameBoot.ResourcesFolderName + "/", StringComparison.Ordinal))
            {
                continue;
            }

            files.Add(relative);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, relative))!);
            File.Copy(file, Path.Combine(folder, relative));
        }

        files.Sort(StringComparer.Ordinal);
        var originals = files.ConvertAll(f => File.ReadAllBytes(Path.Combine(folder, f)));
        var registry = GameBoot.CreateRegistry();
        var mutator = new SceneMutator(seed);
        var random = new Random(seed);
        var report = new Report();
        for (var i = 0; i < mutants; i++)
        {
            var pick = random.Next(files.Count);
            var path = files[pick];
            var full = Path.Combine(folder, path);
            File.WriteAllBytes(full, mutator.Mutate(originals[pick]));
            var library = new AssetLibrary(folder, registry);
            report.Tried++;
            try
            {
                Load(library, path);
                report.Loaded++;
            }
            catch (Exception ex)
            {
                var type = ex.GetType().Name;
                report.Exceptions[type] = report.Exceptions.GetValueOrDefault(type) + 1;
                if (ex is SceneDataException fault)
                {
                    if (fault.FilePath.Length == 0 || fault.JsonPath.Length == 0)
                    {
                        report.Unplaced++;
                    }
                }
                else
                {
                    report.Examples.TryAdd(type, $"{path}: {ex.Message}");
                }

                File.WriteAllBytes(full, originals[pick]);
                try
                {
                    Load(library, path);
                }
                catch (Exception)
                {
                    report.ReloadFailures++;
                }
            }

            File.WriteAllBytes(full, originals[pick]);
            if ((i + 1) % 1000 == 0)
            {
                progress?.Invoke(i + 1);
            }
        }

        return report;
    }

    private static void Load(AssetLibrary library, string path)
    {
        if (path.StartsWith("scenes/", StringComparison.Ordinal))
        {
            library.LoadSceneRoots(path);
        }
        else
        {
            library.LoadTemplate(path);
        }
    }
}
