using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The few OpenGL 1.1 calls raylib does not expose, looked up in the system's OpenGL library (every desktop driver
/// exports the 1.1 functions by name). Where the library or a function is missing, <see cref="IsAvailable"/> is
/// false and the calls do nothing, so callers keep a plain raylib path for that case.
/// </summary>
internal static unsafe class GlCalls
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<void> s_flush;
    private static readonly delegate* unmanaged<uint, void> s_clear;

    static GlCalls()
    {
        if (!TryLoadLibrary(out var library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "glFlush", out var flush) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
        {
            s_flush = (delegate* unmanaged<void>)flush;
            s_clear = (delegate* unmanaged<uint, void>)clear;
        }
    }

    /// <summary>True when the calls below reach the driver.</summary>
    public static bool IsAvailable => s_flush != null;

    /// <summary>
    /// Hands the commands given so far to the driver to carry out now, without waiting for them. A software
    /// rasteriser then fills pixels on its own threads while the caller goes on preparing the next commands.
    /// </summary>
    public static void Flush()
    {
        if (s_flush != null)
        {
            s_flush();
        }
    }

    /// <summary>Clears the depth buffer alone (depth writes must be on), leaving the colours as they are.</summary>
    public static void ClearDepth()
    {
        if (s_clear != null)
        {
            s_clear(DepthBufferBit);
        }
    }

    private static bool TryLoadLibrary(out nint library)
    {
        library = 0;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }

        return false;
    }
}
