/*
 * Checks the preload of the Linux GL libraries at three points: which folders DriverFolders yields
 * for a given driver path, the order of the Libraries list, and what is mapped into the process
 * once Start and Join have run. The first two only inspect returned values. The last really loads
 * libraries, so its result depends on what the system has installed, and off Linux it checks no
 * more than that Join succeeds.
 */
using System.Runtime.InteropServices;
using Platform.Desktop;

namespace Desktop.Tests;

public sealed class GraphicsPreloadTests
{
    /// <summary>
    /// The last row shows the clean-up: splitting at the colons leaves padded and blank entries, of
    /// which only the two trimmed paths survive, in their given order.
    /// </summary>
    public static TheoryData<string?, string[]> DriverPaths => new()
    {
        { "/opt/mesa/dri", ["/opt/mesa/dri"] },
        { "/a/dri:/b/dri", ["/a/dri", "/b/dri"] },
        { " /a/dri : :/b/dri: ", ["/a/dri", "/b/dri"] },
    };

    [Theory]
    [MemberData(nameof(DriverPaths))]
    public void The_folders_Mesa_is_told_of_are_the_only_ones_looked_in(string? driversPath, string[] expected)
    {
        Assert.Equal(expected, GraphicsPreload.DriverFolders(driversPath));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_driver_path_the_system_folders_are_looked_in(string? driversPath)
    {
        var folders = GraphicsPreload.DriverFolders(driversPath);

        Assert.Contains("/usr/lib/dri", folders);
        Assert.Equal(folders.Distinct().Count(), folders.Count);
        Assert.All(folders, static f => Assert.True(Path.IsPathRooted(f) && f.EndsWith("/dri", StringComparison.Ordinal), f));
        if (RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            Assert.Equal("/usr/lib/x86_64-linux-gnu/dri", folders[0]);
        }
    }

    [Fact]
    public void The_window_library_and_GLX_come_before_Mesa_s_own_GLX()
    {
        var order = GraphicsPreload.Libraries.ToList();

        Assert.Equal(order.Distinct().Count(), order.Count);
        Assert.True(order.IndexOf("libX11.so.6") < order.IndexOf("libGLX.so.0"));
        Assert.True(order.IndexOf("libGLX.so.0") < order.IndexOf("libGLX_mesa.so.0"));
        Assert.Equal("libGLX_mesa.so.0", order[^1]);
    }

    [Fact]
    public void Once_started_the_GL_libraries_the_system_has_are_in_the_process()
    {
        // The second call shows that starting again is harmless: Join must still succeed within
        // the minute.
        GraphicsPreload.Start();
        GraphicsPreload.Start();

        Assert.True(GraphicsPreload.Join(TimeSpan.FromMinutes(1)));
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Read before anything here loads a library of its own.
        var maps = File.ReadAllText("/proc/self/maps");
        foreach (var name in new[] { "libGLX.so.0", "libGLX_mesa.so.0" })
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                // Present on this system, so the preload must have mapped it before the maps were read.
                NativeLibrary.Free(handle);
                // The maps list resolved file names, which can carry a longer version, so
                // "libGLX.so.0" is cut to "libGLX.so" before the search.
                Assert.Contains(name.Split(".so")[0] + ".so", maps);
            }
        }

        // Without swrast_dri.so in one of the folders there may be no driver to map, so the check
        // is skipped.
        var driver = GraphicsPreload.DriverFolders(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"))
            .Select(static f => Path.Combine(f, "swrast_dri.so")).FirstOrDefault(File.Exists);
        if (driver is not null)
        {
            Assert.Contains("_dri.so", maps);
        }
    }
}
