using System.Globalization;

namespace Idleworks.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log. Messages go to standard error and, once a log file is set, to that file.
/// Observers (tests, analytics) see every message even when output is switched off, so that
/// muting a noisy build never hides an error from the code that reports it.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Global switch for console and file output.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lowest level written to the console; the file gets everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        var observers = MessageLogged;
        if (observers != null) Notify(observers, level, message);
        if (!Enabled) return;
        lock (Gate)
        {
            if (level >= ConsoleLevel)
                Console.Error.WriteLine(Prefix(level) + message);
            if (_file != null)
            {
                _file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
                _file.Write(' ');
                _file.WriteLine(Prefix(level) + message);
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
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] cannot open log file " + path + ": " + ex.Message);
            }
        }
    }

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
