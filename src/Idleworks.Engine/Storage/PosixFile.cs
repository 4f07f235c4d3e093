using System.Runtime.InteropServices;
using System.Text;

namespace Idleworks.Engine.Storage;

/// <summary>
/// Writes a whole file through the C library on Linux, holding the descriptor as a plain number: a managed open makes a
/// handle object every time, and the game rewrites its saved items every few seconds while it plays. Anything out of
/// the ordinary (another system, a missing folder, a full disk) answers false, and the caller writes the managed way,
/// which makes the folder or reports the failure as it always has.
/// </summary>
internal static partial class PosixFile
{
    // 0666: the process's umask narrows it, as for any file the runtime creates.
    const uint NewFileMode = 0x1B6;
    const int Interrupted = 4;

    static bool s_available = OperatingSystem.IsLinux();

    /// <summary>Test seam: true sends this thread's writes down the managed path.</summary>
    [ThreadStatic] internal static bool ManagedOnly;

    /// <summary>The path as the C library reads it: UTF-8 ending in a zero byte.</summary>
    public static byte[] NativePath(string path) => Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>
    /// Creates or empties the file at <paramref name="nativePath"/> (see <see cref="NativePath"/>), writes
    /// <paramref name="bytes"/> and flushes them to disk; false when any step failed or the C library is not there.
    /// </summary>
    public static bool TryWriteAndFlush(byte[] nativePath, ReadOnlySpan<byte> bytes)
    {
        if (!s_available || ManagedOnly) return false;
        int fd;
        try
        {
            do fd = creat(nativePath, NewFileMode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_available = false;
            return false;
        }
        if (fd < 0) return false;
        bool ok = true;
        try
        {
            while (bytes.Length > 0)
            {
                nint written = write(fd, bytes, bytes.Length);
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Interrupted) continue;
                    ok = false;
                    break;
                }
                bytes = bytes[(int)written..];
            }
            if (ok && fsync(fd) != 0) ok = false;
        }
        finally
        {
            // Not retried on an interruption: on Linux the descriptor is gone either way.
            if (close(fd) != 0) ok = false;
        }
        return ok;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int creat(byte[] path, uint mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, ReadOnlySpan<byte> buffer, nint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
