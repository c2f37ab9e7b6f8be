using System.Globalization;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// Whole-file writes that either fully replace the target or leave it untouched: data goes to a uniquely named
/// temporary file beside the target, is flushed to disk, then renamed over it. A reader never sees half a file.
/// A process killed mid-write leaves its temporary file behind; whoever owns the target calls
/// <see cref="RemoveStaleTemporaries"/> when it opens the file, so they never pile up.
/// </summary>
public static class AtomicFile
{
    private const string TemporaryInfix = ".tmp-";

    // Guid "N" form: 32 hexadecimal digits.
    private const int TemporarySuffixLength = 32;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Atomically replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 without a byte-order mark, creating its folder if needed.</summary>
    /// <exception cref="IOException">Or another I/O exception when the write fails; the target is then unchanged and no temporary file is left.</exception>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, _utf8.GetBytes(text));
    }

    /// <summary>Atomically replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder if needed.</summary>
    /// <exception cref="IOException">Or another I/O exception when the write fails; the target is then unchanged and no temporary file is left.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Same folder as the target so the final rename stays on one volume and is atomic.
        var temporary = fullPath + TemporaryInfix + Guid.NewGuid().ToString("N");
        try
        {
            // Held exclusively until closed, which tells a cleaner that this file is still being written.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Renames a file that cannot be used to <c>path.corrupt-yyyyMMdd-HHmmss</c> (UTC), adding <c>-1</c>, <c>-2</c>, …
    /// if that name is taken, and returns the new path. The file is never deleted or overwritten.
    /// </summary>
    /// <param name="path">The file to move.</param>
    /// <param name="reason">Why it is being moved; included in the exception if the move fails.</param>
    /// <exception cref="IOException">The file could not be moved; it is still at <paramref name="path"/> if it existed.</exception>
    public static string MoveAside(string path, string reason) => MoveAside(path, reason, DateTime.UtcNow);

    internal static string MoveAside(string path, string reason, DateTime nowUtc)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(reason);
        var fullPath = Path.GetFullPath(path);
        var stem = fullPath + ".corrupt-" + nowUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        const int MaxAttempts = 1000;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var candidate = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(fullPath, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) && File.Exists(fullPath))
            {
                // Another writer took this name between the check and the move; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Could not move {fullPath} aside ({reason}): {ex.Message}", ex);
            }
        }

        throw new IOException($"Could not move {fullPath} aside ({reason}): no free name after {MaxAttempts} attempts.");
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when their process died, and
    /// returns how many were deleted. A temporary file that a live writer still holds open is kept, as is anything
    /// that is not a regular file; failures to delete are ignored, the next opening tries again.
    /// </summary>
    /// <exception cref="IOException">Or <see cref="UnauthorizedAccessException"/>: the folder could not be listed.</exception>
    public static int RemoveStaleTemporaries(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return 0;
        }

        var prefix = Path.GetFileName(fullPath) + TemporaryInfix;
        var removed = 0;
        foreach (var candidate in Directory.EnumerateFiles(folder))
        {
            if (!IsTemporaryName(Path.GetFileName(candidate.AsSpan()), prefix) || !FileKind.IsRegularFile(candidate))
            {
                continue;
            }

            try
            {
                // Taking the writer's exclusive hold succeeds only once no writer has it; deleting on close
                // keeps the file locked until it is gone.
                using (new FileStream(candidate, FileMode.Open, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }

                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Still being written, or not ours to delete.
            }
        }

        return removed;
    }

    private static bool IsTemporaryName(ReadOnlySpan<char> name, string prefix)
    {
        if (name.Length != prefix.Length + TemporarySuffixLength || !name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name[prefix.Length..])
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
