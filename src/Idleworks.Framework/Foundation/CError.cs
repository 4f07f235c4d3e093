
namespace Idleworks.Framework.Foundation;

public enum EMessageNature
{
    Positive = 0,
    Negative = 1,
    Neutral = 2,
    BreakingNews = 3,
}

/// <summary>The framework's error reporter.</summary>
public class CError
{
    static readonly SingletonSlot<CError> s_instance = new();
    public static CError? Singleton { get => s_instance.Value; set => s_instance.Value = value; }

    public static CError GetInstance() => Singleton ??= new CError();

    public void ReportError(int code) => Idleworks.Engine.Diagnostics.Log.Info("Error: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ReportError(string code) => Idleworks.Engine.Diagnostics.Log.Info("Error: " + code);

    /// <summary>Information that is written only while the <see cref="CLog"/> switch is on.</summary>
    public static void Log(string str) => CLog.GetInstance().Log(str);

    /// <summary>Writes to the engine's error log.</summary>
    public static void LogError(string str) => Idleworks.Engine.Diagnostics.Log.Error(str);
}

/// <summary>A hook for showing messages to the player; nothing listens in this game.</summary>
public static class CUserMessageNotifier
{
    public static void Notify(string message, EMessageNature nature) { }

    public static void Notify(string message, EMessageNature nature, object entity) { }
}

/// <summary>A hook for developer shell commands; no command is defined.</summary>
public class CShell
{
    public void ProcessShellCommand(string str)
    {
        _ = str.Split(' ');
    }
}
