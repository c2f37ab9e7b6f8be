using Platform.Data;

namespace Platform.Tests.Data;

/// <summary>A temporary assets folder that fixture files are written into; deleted on dispose.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "platform-data-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Writes <paramref name="json"/> to <paramref name="relativePath"/>; single quotes become double
    /// quotes so fixtures stay readable inside C# strings.
    /// </summary>
    public void Write(string relativePath, string json)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json.Replace('\'', '"'));
    }

    /// <summary>A registry with the platform's types left out, so only the test types are known.</summary>
    public static TypeRegistry ProbeRegistry() => new TypeRegistry()
        .RegisterComponent<ValueProbe>()
        .RegisterComponent<LinkProbe>()
        .RegisterAsset(typeof(TestPalette));

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
