using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>The framework's error reporter.</summary>
public class CError
{
    /// <summary>Writes to the engine's error log.</summary>
    public static void LogError(string str) => Engine.Log.Error(str);
}
