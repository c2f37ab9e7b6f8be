using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Loads the system's OpenGL libraries on a thread of their own at the very start of the program, so the window
/// finds them loaded: the GLX dispatch library, Mesa's GLX and Mesa's driver with the LLVM it pulls in are large,
/// and mapping and relocating them is a good part of opening a window. Started as soon as the display is known to
/// be there, it overlaps the rest of the program's start instead of lengthening the window's. On a system whose GL
/// is not Mesa's, the software driver (when installed) is loaded for nothing, on this thread only.
/// </summary>
/// <remarks>
/// Only Linux and the BSDs load them this way. A library that is missing is passed over: the window library
/// looks for its own and says what it could not find, as without this. Loading the same file again later
/// (under the same name or another of its links) hands back the one already loaded, so nothing is loaded twice;
/// nothing is ever unloaded. Flags match what the loaders use themselves (every symbol bound at once), so the
/// binding is done here, not later on the window's thread.
/// </remarks>
public static class GraphicsPreload
{
    // dlopen: bind every symbol now; keep the library's symbols to itself.
    private const int BindNow = 0x2;

    // The Mesa driver that draws in software, also the file every Mesa driver of one build shares on systems that
    // install them as links of one file.
    private const string MesaDriver = "swrast_dri.so";

    private static int s_started;
    private static Thread? s_thread;

    /// <summary>The libraries, in the order loaded: the X extensions the window library opens first, then GL.</summary>
    internal static readonly string[] Libraries =
    [
        "libX11.so.6",
        "libX11-xcb.so.1",
        "libXrandr.so.2",
        "libXinerama.so.1",
        "libXcursor.so.1",
        "libXi.so.6",
        "libXxf86vm.so.1",
        "libGLX.so.0",
        "libGL.so.1",
        "libGLX_mesa.so.0",
    ];

    /// <summary>Starts loading, once per process; later calls do nothing. Does nothing off Linux and the BSDs.</summary>
    public static void Start()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(static () => LoadAll(DriverFolders(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"))))
        {
            Name = "GL preload",
            IsBackground = true,
        };
        s_thread = thread;
        thread.Start();
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the loading to end; true when it has (or never started).</summary>
    internal static bool Join(TimeSpan timeout) => s_thread?.Join(timeout) ?? true;

    /// <summary>
    /// Where Mesa's driver is looked for: the folders <c>LIBGL_DRIVERS_PATH</c> names (as Mesa reads it, separated
    /// by colons), else the usual system folders.
    /// </summary>
    internal static List<string> DriverFolders(string? driversPath)
    {
        var folders = new List<string>();
        if (!string.IsNullOrWhiteSpace(driversPath))
        {
            foreach (var folder in driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                folders.Add(folder);
            }

            return folders;
        }

        var arch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (arch is not null)
        {
            folders.Add($"/usr/lib/{arch}/dri");
        }

        folders.Add("/usr/lib64/dri");
        folders.Add("/usr/lib/dri");
        folders.Add("/usr/local/lib/dri");
        return folders;
    }

    private static void LoadAll(List<string> driverFolders)
    {
        try
        {
            foreach (var name in Libraries)
            {
                _ = dlopen(name, BindNow);
            }

            foreach (var folder in driverFolders)
            {
                var path = Path.Combine(folder, MesaDriver);
                if (File.Exists(path))
                {
                    _ = dlopen(path, BindNow);
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the system's loader library there is nothing to load ahead; the window finds its own way.
        }
    }

    [DllImport("libdl.so.2", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr dlopen(string file, int mode);
}
