
/*
 * Checks the static Log class: which lines reach the file, the console and the observers, and how
 * a full file is set aside. Log keeps its settings in static members, so the constructor puts them
 * in a known state before a test and Dispose restores the switch and console level found earlier.
 * Log files go into a temporary folder whose name holds a fresh Guid, so runs do not meet each
 * other's files.
 */
namespace Idleworks.Tests.Engine.Diagnostics;

public sealed class LogTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "idleworks-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the settings from
    /// before the constructor overwrites them.
    /// </summary>
    readonly bool _wasEnabled = Log.Enabled;
    readonly LogLevel _wasLevel = Log.ConsoleLevel;

    public LogTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Log.Enabled = true;
    }

    public void Dispose()
    {
        // The file is let go before the folder is deleted, since deletion can fail while a file
        // inside is still open.
        Log.SetLogFile(null);
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.Enabled = _wasEnabled;
        Log.ConsoleLevel = _wasLevel;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void TheFileGetsEveryLevelWhileOnAndObserversHearEvenWhenOff()
    {
        var heard = new List<string>();
        void Observe(LogLevel level, string message) => heard.Add(level + " " + message);
        // Nothing here creates these folders, so reading the file back also shows that logging
        // makes missing parents.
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
        // "three" was logged while Enabled was false, so the observer has it and the file does
        // not.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] one", lines[0]);
        Assert.EndsWith("[warning] two", lines[1]);
    }

    /// <summary>
    /// With the console at Error, a lone Info goes nowhere (row 1) but Error does (row 2). Turning
    /// Enabled off shuts file and console (row 4), not observers (row 5).
    /// </summary>
    [Theory]
    [InlineData(true, false, false, LogLevel.Info, false)]
    [InlineData(true, false, false, LogLevel.Error, true)]
    [InlineData(true, true, false, LogLevel.Info, true)]
    [InlineData(false, true, false, LogLevel.Error, false)]
    [InlineData(false, false, true, LogLevel.Info, true)]
    public void WritesTellsWhetherALineWouldGoAnywhere(bool enabled, bool file, bool observer, LogLevel level, bool expected)
    {
        void Observe(LogLevel l, string message) { }
        if (file) Log.SetLogFile(Path.Combine(_folder, "game.log"));
        if (observer) Log.MessageLogged += Observe;
        Log.Enabled = enabled;
        try { Assert.Equal(expected, Log.Writes(level)); }
        finally { Log.MessageLogged -= Observe; }
    }

    [Fact]
    public void AFailingObserverNeitherThrowsNorSilencesTheOthers()
    {
        var heard = new List<string>();
        void Fails(LogLevel level, string message) => throw new InvalidOperationException("observer down");
        void Observe(LogLevel level, string message) => heard.Add(message);
        Log.Enabled = false;
        // The failing observer subscribes first: a plain multicast call would stop at its
        // exception and skip the second one.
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

    [Fact]
    public void AFullLogFileBecomesThePreviousOneAndOnlyOnePreviousFileIsKept()
    {
        var path = Path.Combine(_folder, "game.log");
        Log.MaxFileBytes = 2000;
        Log.SetLogFile(path);
        // The messages alone exceed 23,000 bytes against a limit of 2000, so the file fills many
        // times over.
        for (int i = 0; i < 500; i++) Log.Info("line " + i + new string('x', 40));
        Log.SetLogFile(null);

        Assert.InRange(new FileInfo(path).Length, 1, 2100);
        Assert.InRange(new FileInfo(Log.PreviousFilePath(path)).Length, 1900, 2100);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        Assert.EndsWith("line 499" + new string('x', 40), File.ReadAllLines(path)[^1]);

        // A file already full when the next run opens it is set aside at once.
        File.WriteAllText(path, new string('y', 3000));
        Log.SetLogFile(path);
        Log.Info("fresh");
        Log.SetLogFile(null);
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(3000, new FileInfo(Log.PreviousFilePath(path)).Length);
    }
}
