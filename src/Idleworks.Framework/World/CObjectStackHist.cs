/*
 * Holds one entry of an item's stacking history: the operation, the stack involved, free text and
 * the game time at which the entry was made.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>One recorded stack operation on an item.</summary>
public class CObjectStackHist
{
    /// <summary>
    /// The explicit numbers keep each value fixed if members are reordered.
    /// </summary>
    public enum EStackOp
    {
        Stacked = 0,
        UnStacked = 1,
        UnStacking = 2,
        AddDirect = 3,
        AddContact = 4,
        RemoveContactTriggerExit = 5,
        Processed = 6,
        Repooled = 7,
        AddRejected = 8,
        RemoveFromContactList = 9,
        Removed = 10,
        Disposed = 11,
        SplineCarrierQAdd = 12,
        SplineCarrierObjectActivated = 13,
        SplineCarrierFinised = 14,
        AddedToMarker = 15,
        RemovedFromMarkerAtEnd = 16,
        RemovedFromMarkerAtBegining = 17,
    }

    public EStackOp Op;
    public CObjectStackBase? Stacker;
    public string Args = "";
    public float OpTime;
    public int RetryCount;
    public bool IsObjectActive;

    public CObjectStackHist(EStackOp op, CObjectStackBase? stacker, string args)
    {
        Op = op;
        Stacker = stacker;
        Args = args;
        // Stamped from the game clock on construction, so create the entry when the operation
        // happens.
        OpTime = CTime.GetInstance().GetTime();
    }

    public void IncreaseRetry() => RetryCount++;
    /// <summary>
    /// Not set by the constructor; an entry reads as inactive until this is called.
    /// </summary>
    public void SetIsObjectActive(bool val) => IsObjectActive = val;
}
