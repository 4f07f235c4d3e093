/*
 * Gives each test its own log record and its own folder, both undone on disposal. LogCapture
 * changes the shared Log, so it has to be disposed before other code relies on logging again.
 * TempFolder creates its directory at once under a random name.
 */
using Idleworks.Engine;

namespace Idleworks.Tests.Engine.Storage;

/// <summary>Collects log messages for one test and keeps them off the console.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly bool _wasEnabled;
    readonly List<(LogLevel Level, string Message)> _messages = new();

    public LogCapture()
    {
        _wasEnabled = Log.Enabled;
        Log.Enabled = false;
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<string> Errors => _messages.Where(m => m.Level == LogLevel.Error).Select(m => m.Message).ToList();

    public void Dispose()
    {
        // Without this the shared event would keep the capture alive and go on filling it.
        Log.MessageLogged -= OnMessage;
        Log.Enabled = _wasEnabled;
    }

    void OnMessage(LogLevel level, string message)
    {
        lock (_messages) _messages.Add((level, message));
    }
}

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "idleworks-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open must not fail the test, so the folder is then left behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
