using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Idleworks.Engine.Storage;

/// <summary>
/// Replaces a file all at once: the new content goes to a temporary file in the same folder, is flushed
/// to disk, then renamed over the target. A crash at any point leaves either the old or the new file,
/// never a truncated one. <c>Write*</c> throws (IOException, UnauthorizedAccessException) on failure;
/// <c>TryWrite*</c> logs the failure and returns false. Either way the previous file is left intact.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    static readonly object Gate = new();

    /// <summary>Test seam: runs with the temp path after it is written and flushed, just before the rename.</summary>
    internal static Action<string>? BeforeReplace;

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Writes UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, Utf8NoBom.GetBytes(contents));
    }

    // The last target's full and temp paths: the game rewrites the same file every few seconds while it runs, and
    // building both paths again each time would be garbage made during play. Kept under the gate.
    static string? s_lastPath, s_lastFull, s_lastTemp;
    static byte[]? s_lastNativeTemp;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (Gate)
        {
            if (!string.Equals(path, s_lastPath, StringComparison.Ordinal))
            {
                s_lastFull = Path.GetFullPath(path);
                // One fixed temp name per target: a temp file left by a crash is simply overwritten here.
                s_lastTemp = TempPathFor(s_lastFull);
                s_lastNativeTemp = PosixFile.NativePath(s_lastTemp);
                s_lastPath = path;
            }
            string full = s_lastFull!, temp = s_lastTemp!;
            try
            {
                // Through the C library where there is one: nothing is made for the write. Should that fail in any way,
                // the managed write does it again, making a missing folder or reporting what is wrong.
                if (!PosixFile.TryWriteAndFlush(s_lastNativeTemp!, bytes))
                {
                    // One write of the whole content, straight to the handle: no stream or buffer is made for it.
                    using var handle = OpenForWrite(temp);
                    RandomAccess.Write(handle, bytes, 0);
                    RandomAccess.FlushToDisk(handle);
                }
                BeforeReplace?.Invoke(temp);
                File.Move(temp, full, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>Creates or empties the file; a missing folder is made first (looked at only when the open fails).</summary>
    static SafeFileHandle OpenForWrite(string path)
    {
        try
        {
            return File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder)) throw;
            Directory.CreateDirectory(folder);
            return File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    public static bool TryWriteAllText(string path, string contents)
    {
        try
        {
            WriteAllText(path, contents);
            return true;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Log.Error("cannot write " + path + ": " + ex.Message + " (previous file kept)");
            return false;
        }
    }

    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (IsWriteFailure(ex))
        {
            Log.Error("cannot write " + path + ": " + ex.Message + " (previous file kept)");
            return false;
        }
    }

    internal static bool IsWriteFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next write to the same target overwrites it anyway.
        }
    }
}
