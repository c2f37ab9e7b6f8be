using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// What kind of file system entry a path names, found without opening it: opening a FIFO for reading waits for a
/// writer, and a device can be read for ever, so a reader asks first.
/// </summary>
internal static partial class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;

    private static bool s_statxMissing;

    /// <summary>
    /// Whether <paramref name="path"/> (after following links) is a regular file: not a folder, FIFO, socket or device.
    /// False when it does not exist.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            // Pipes have no entries inside folders there; the device flag tells the rest.
            return (info.Attributes & FileAttributes.Device) == 0;
        }

        if (OperatingSystem.IsLinux() && TryReadMode(path, out var mode))
        {
            return (mode & TypeMask) == RegularType;
        }

        // Elsewhere special files report no length, and an empty file holds nothing worth reading either.
        return info.Length > 0;
    }

    private static unsafe bool TryReadMode(string path, out ushort mode)
    {
        mode = 0;
        if (s_statxMissing)
        {
            return false;
        }

        // The statx record has one layout on every architecture, unlike stat's.
        var buffer = stackalloc byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            s_statxMissing = true;
            return false;
        }

        mode = *(ushort*)(buffer + StatxModeOffset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
