using System.Text;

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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // One fixed temp name per target: a temp file left by a crash is simply overwritten here.
        string temp = TempPathFor(full);
        lock (Gate)
        {
            try
            {
                // One write of the whole content: a stream buffer would only be garbage (saves run during play).
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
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
