
/*
 * Passes messages to the engine's information log while LogEn is true, through a shared instance
 * that GetInstance creates when there is none.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>A switch in front of the engine's information log.</summary>
public sealed class CLog
{
    static readonly SingletonSlot<CLog> s_instance = new();
    public static CLog? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public bool LogEn = true;

    CLog() { }

    public static CLog GetInstance() => Instance ??= new CLog();

    public void SetLogEn(bool val) => LogEn = val;

    public void Log(string val)
    {
        // The full name is needed because Log alone means this method here.
        if (LogEn) Idleworks.Engine.Diagnostics.Log.Info(val);
    }
}
