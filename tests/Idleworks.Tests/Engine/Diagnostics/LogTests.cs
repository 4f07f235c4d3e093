
namespace Idleworks.Tests.Engine.Diagnostics;

public sealed class LogTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "idleworks-log-" + Guid.NewGuid().ToString("N"));
    readonly bool _wasEnabled = Log.Enabled;
    readonly LogLevel _wasLevel = Log.ConsoleLevel;

    public LogTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Log.Enabled = true;
    }

    public void Dispose()
    {
        Log.SetLogFile(null);
        Log.Enabled = _wasEnabled;
        Log.ConsoleLevel = _wasLevel;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void TheFileGetsEveryLevelWhileOnAndObserversHearEvenWhenOff()
    {
        var heard = new List<string>();
        void Observe(LogLevel level, string message) => heard.Add(level + " " + message);
        var path = Path.Combine(_folder, "sub", "game.log");
        Log.MessageLogged += Observe;
        try
        {
            Log.SetLogFile(path);
            Log.Info("one");
            Log.Warning("two");
            Log.Enabled = false;
            Log.Error("three");
            Log.Enabled = true;
            Log.SetLogFile(null);
        }
        finally { Log.MessageLogged -= Observe; }

        Assert.Equal(new[] { "Info one", "Warning two", "Error three" }, heard);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] one", lines[0]);
        Assert.EndsWith("[warning] two", lines[1]);
    }

    [Fact]
    public void AFailingObserverNeitherThrowsNorSilencesTheOthers()
    {
        var heard = new List<string>();
        void Fails(LogLevel level, string message) => throw new InvalidOperationException("observer down");
        void Observe(LogLevel level, string message) => heard.Add(message);
        Log.Enabled = false;
        Log.MessageLogged += Fails;
        Log.MessageLogged += Observe;
        try
        {
            Log.Error("still heard");
        }
        finally
        {
            Log.MessageLogged -= Fails;
            Log.MessageLogged -= Observe;
        }
        Assert.Equal(new[] { "still heard" }, heard);
    }
}
