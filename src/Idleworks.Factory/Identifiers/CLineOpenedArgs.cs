using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Identifiers;

/// <summary>Published when a production line opens: the item type of the line.</summary>
public class CLineOpenedArgs : CObserverArgs
{
    public EStackableObjectType StackableObjectType;

    public CLineOpenedArgs(EStackableObjectType type)
    {
        Key = CProductSpecificGameSubjects.OnLineOpened;
        StackableObjectType = type;
    }
}
