using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The multi-row request bubble of an order: one row per requested item type with its picture and the stack's
/// count and limit for that type; rows beyond the order are hidden.
/// </summary>
public class CRequestBubbleMultipleRowController : Component
{
    public CItemRequestRowController?[] Rows = Array.Empty<CItemRequestRowController?>();
    public SRequestedItemLib[] RequestedItemLib = Array.Empty<SRequestedItemLib>();
    public SceneObject? RequestBaloon;
    public UiImage? RequestedCandyImage;
    public UiText? CurrentItemCount;
    public UiText? MaxItemCount;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    [NonSerialized] public List<CPickList>? CurrentPickList;

    protected override void OnCreated() => ObjectStack = GetComponentInParent<CObjectStackBase>();

    public void SetRequestedItemImage() => RequestBubbles.SetRequestedItemImage(ObjectStack, RequestedItemLib, RequestedCandyImage);

    public void UpdateItemTexts() => RequestBubbles.UpdateItemTexts(ObjectStack, CurrentItemCount, MaxItemCount);

    /// <summary>Shows the bubble for an order; the list is the caller's own, so later changes show from the next frame.</summary>
    public void SetPickList(List<CPickList> pick_list)
    {
        Owner.SetActive(true);
        CurrentPickList = pick_list;
        FillRows();
    }

    void FillRows()
    {
        var list = CurrentPickList;
        if (list == null || ObjectStack == null) return;
        for (int i = 0; i < list.Count && i < Rows.Length; i++)
        {
            var limit = ObjectStack.GetStacableLimitInfo(list[i].ObjectType);
            var row = Rows[i];
            if (limit == null || row == null) continue;
            row.SetSprite(RequestBubbles.SpriteOf(RequestedItemLib, limit.StackableObjectType));
            row.SetNumbers(limit.CurrentCount, limit.MaxObjectCount);
        }
    }

    protected override void OnFrame()
    {
        if (CurrentPickList == null)
        {
            Owner.SetActive(false);
            return;
        }
        for (int i = 0; i < Rows.Length; i++)
            Rows[i]?.Owner.SetActive(i < CurrentPickList.Count);
        FillRows();
    }
}
