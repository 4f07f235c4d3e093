using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>The marker questions the workers ask of the entities they serve.</summary>
public static class CWorkerMarkers
{
    /// <summary>Items lying on the entity's first output marker (0 when it has none).</summary>
    public static int GetOutputCount(CEntityBase? entity) => entity?.GetOutputMarker(0)?.GetObjectPlacer()?.GetObjectCount() ?? 0;

    public static bool GetOutputHasSpace(CEntityBase? entity) => entity?.GetOutputMarker(0)?.GetHasSpace() ?? false;

    /// <summary>The walking bots count as standing below this speed.</summary>
    public const float StandingSpeedMeterPerSec = 0.1f;
}
