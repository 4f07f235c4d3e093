
/*
 * Subscribes to the log's event on construction and stores each message until Dispose, which
 * unsubscribes and, for a quiet capture, puts Log.Enabled back. That switch is shared, so nested
 * quiet captures must be disposed in reverse order.
 */
namespace Idleworks.Tests;

/// <summary>Collects the engine's log messages while alive; a quiet capture also keeps them off the console.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly bool _quiet;
    readonly bool _wasEnabled;

    public readonly List<(LogLevel Level, string Text)> Messages = new();

    public LogCapture(bool quiet = false)
    {
        _quiet = quiet;
        _wasEnabled = Log.Enabled;
        if (quiet) Log.Enabled = false;
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<string> Errors => Of(level => level == LogLevel.Error);
    public IReadOnlyList<string> Warnings => Of(level => level == LogLevel.Warning);

    /// <summary>Warnings and errors.</summary>
    public IReadOnlyList<string> Problems => Of(level => level >= LogLevel.Warning);

    /// <summary>
    /// Builds a new list under the same lock that OnMessage takes, so the caller gets a snapshot
    /// that later messages do not change.
    /// </summary>
    IReadOnlyList<string> Of(Func<LogLevel, bool> wanted)
    {
        lock (Messages) return Messages.Where(m => wanted(m.Level)).Select(m => m.Text).ToList();
    }

    public int Count(string text) => Messages.Count(m => m.Text == text);
    public int CountStartingWith(string prefix) => Messages.Count(m => m.Text.StartsWith(prefix, StringComparison.Ordinal));

    void OnMessage(LogLevel level, string text)
    {
        // Storage tests log from a second thread.
        lock (Messages) Messages.Add((level, text));
    }

    public void Dispose()
    {
        // While subscribed, the event holds a reference to this object and would go on filling its
        // list.
        Log.MessageLogged -= OnMessage;
        if (_quiet) Log.Enabled = _wasEnabled;
    }
}
