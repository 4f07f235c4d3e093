using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>Play-time statistics; the scene manager adds one to its own object. Counting is not built yet.</summary>
public class CPlayTimeStatistics : Component
{
    public static CPlayTimeStatistics? Instance;

    protected override void OnCreated() => Instance = this;
}
