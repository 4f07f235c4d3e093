using Idleworks.Factory.Identifiers;

namespace Idleworks.Factory.Tickets;

/// <summary>Where a ticket drops when an entity of <see cref="EntityType"/> is unlocked.</summary>
[Serializable]
public class CEntityTransformPair
{
    public Transform? Tranform;
    public EEntityType EntityType;
    public int Zone = -1;
}
