using System.Globalization;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>The bubble over a customer: the requested item's picture and how many of it the customer's stack holds.</summary>
public class CRequestBubble : Component
{
    public SRequestedItemLib[] RequestedItemLib = Array.Empty<SRequestedItemLib>();
    public SceneObject? RequestBaloon;
    public UiImage? RequestedCandyImage;
    public UiText? CurrentItemCount;
    public UiText? MaxItemCount;
    [NonSerialized] public CObjectStackBase? ObjectStack;

    protected override void OnCreated() => ObjectStack = GetComponentInParent<CObjectStackBase>();

    /// <summary>Shows the picture of the item the stack admits (the last admitted entry of the table).</summary>
    public void SetRequestedItemImage() => RequestBubbles.SetRequestedItemImage(ObjectStack, RequestedItemLib, RequestedCandyImage);

    public void UpdateItemTexts() => RequestBubbles.UpdateItemTexts(ObjectStack, CurrentItemCount, MaxItemCount);
}

/// <summary>What the two request bubbles share.</summary>
internal static class RequestBubbles
{
    public static void SetRequestedItemImage(CObjectStackBase? stack, SRequestedItemLib[] lib, UiImage? image)
    {
        if (stack == null || image == null) return;
        var allowed = stack.GetAllowedObjectId();
        foreach (var entry in lib)
            if (allowed.Contains(entry.CandyType)) image.Sprite = entry.RequstedSprite;
    }

    public static void UpdateItemTexts(CObjectStackBase? stack, UiText? current, UiText? max)
    {
        if (stack == null) return;
        if (current != null) current.Text = stack.GetObjectCount().ToString(CultureInfo.InvariantCulture);
        if (max != null) max.Text = stack.MaxStackCount.ToString(CultureInfo.InvariantCulture);
    }

    public static string? SpriteOf(SRequestedItemLib[] lib, int type)
    {
        foreach (var entry in lib)
            if (entry.CandyType == type) return entry.RequstedSprite;
        return null;
    }
}
