namespace Idleworks.Framework.World;

/// <summary>One target of an unlock zone: the object it opens and, when it has one, that object's entity.</summary>
[Serializable]
public class CUnlockableEntityObject
{
    public SceneObject? TargetObject;
    public CEntityBase? Resource;
}
