namespace Idleworks.Framework.World;

/// <summary>The back link an unlock zone leaves on each of its targets.</summary>
public class CUnlockableEntityPair : Component
{
    [NonSerialized] public CEntityUnlocker? OwnerZone;
    [NonSerialized] public SceneObject? TargetObject;
}
