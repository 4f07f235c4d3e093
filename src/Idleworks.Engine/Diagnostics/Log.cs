using System.Globalization;

namespace Idleworks.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Messages go to standard error and, once a log file is set, to that file.
/// Observers (tests, analytics) see every message even when output is switched off, so that
/// muting a noisy build never hides an error from the code that reports it.
/// The log file never grows past <see cref="MaxFileBytes"/>: when it would, it becomes the previous file (the name with
/// ".1" added, replacing an older one) and a new file starts, so a run that logs without end cannot fill the disk.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;

    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Size at which the log file is set aside and a new one begun.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    static Log() => SingletonSlots.OnReset(static () => MaxFileBytes = DefaultMaxFileBytes);

    /// <summary>The file that takes the log when the current one is full.</summary>
    public static string PreviousFilePath(string path) => path + ".1";

    /// <summary>Global switch for console and file output.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lowest level written to the console; the file gets everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>
    /// Whether a line of the level would go anywhere now (console, file or an observer): a caller that puts a line
    /// together for every item or step asks first, so that the text is not built only to be dropped.
    /// </summary>
    public static bool Writes(LogLevel level) => MessageLogged != null || (Enabled && (level >= ConsoleLevel || _file != null));

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        var observers = MessageLogged;
        if (observers != null) Notify(observers, level, message);
        WriteOut(level, message);
    }

    /// <summary>
    /// Logs a line put together in a buffer (<see cref="TextLine"/>): a line logged while the game runs costs no
    /// string unless someone observes the log.
    /// </summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var observers = MessageLogged;
        if (observers != null)
        {
            Write(level, message.ToString());
            return;
        }
        WriteOut(level, message);
    }

    public static void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    static void WriteOut(LogLevel level, ReadOnlySpan<char> message)
    {
        if (!Enabled) return;
        string prefix = Prefix(level);
        lock (Gate)
        {
            if (level >= ConsoleLevel)
            {
                var console = Console.Error;
                console.Write(prefix);
                console.WriteLine(message);
            }
            if (_file != null)
            {
                Span<char> stamp = stackalloc char[32];
                DateTime.UtcNow.TryFormat(stamp, out int length, "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture);
                _file.Write(stamp[..length]);
                _file.Write(' ');
                _file.Write(prefix);
                _file.WriteLine(message);
                // The stamp, a space, the line and its end; close enough for a size cap without asking the disk.
                _fileBytes += 25 + prefix.Length + System.Text.Encoding.UTF8.GetByteCount(message);
                if (_fileBytes >= MaxFileBytes) StartNewFile();
            }
        }
    }

    // A failing observer must neither hide the message from the others nor throw into the code that logged
    // (often a catch block keeping the frame alive), so each is called on its own.
    static void Notify(Action<LogLevel, string> observers, LogLevel level, string message)
    {
        if (observers.HasSingleTarget) { NotifyOne(observers, level, message); return; }
        foreach (var d in observers.GetInvocationList()) NotifyOne((Action<LogLevel, string>)d, level, message);
    }

    static void NotifyOne(Action<LogLevel, string> observer, LogLevel level, string message)
    {
        try { observer(level, message); }
        catch (Exception ex)
        {
            lock (Gate) Console.Error.WriteLine("[error] log observer failed: " + ex.Message);
        }
    }

    /// <summary>Appends every later message to the given file (created with its folder). Null closes it.</summary>
    public static void SetLogFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _filePath = path;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length >= MaxFileBytes) File.Move(path, PreviousFilePath(path), overwrite: true);
                Open(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] cannot open log file " + path + ": " + ex.Message);
            }
        }
    }

    static void Open(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    // Called under the gate when the file is full.
    static void StartNewFile()
    {
        var path = _filePath!;
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(path, PreviousFilePath(path), overwrite: true);
            Open(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[error] cannot start a new log file " + path + ": " + ex.Message);
        }
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
