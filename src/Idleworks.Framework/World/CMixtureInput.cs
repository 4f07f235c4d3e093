namespace Idleworks.Framework.World;

/// <summary>One ingredient of a mixture machine: the stack that holds it and how many of it one product takes.</summary>
[Serializable]
public class CMixtureInput
{
    public int Key;
    public CMarkerBase? InputMarker;
    public CObjectStackBase? ObjectStack;
    public Transform? InputTakeTransform;
    public Transform? InputExitTransform;
    public int ItemCountPerOutput;

    public bool HasEnoughItem() => ObjectStack != null && ObjectStack.GetObjectCount() >= ItemCountPerOutput;

    /// <summary>Takes this ingredient's share off the top of its stack, in taking order.</summary>
    public List<CStackabeObjectBase> GetInputForOutput()
    {
        var list = new List<CStackabeObjectBase>(ItemCountPerOutput);
        for (int i = 0; i < ItemCountPerOutput && ObjectStack != null; i++)
        {
            var top = ObjectStack.GetObjectFromEnd();
            if (top == null) break;
            ObjectStack.RemoveFromEnd();
            list.Add(top);
        }
        return list;
    }
}
