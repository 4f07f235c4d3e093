
namespace Idleworks.Framework.Foundation;

/// <summary>A multimap from a key to a set of items; an item already in the key's set is not added again.</summary>
public class CDictionaryOfCollectionKeyed<TKeyItem, TItem> : CMultimapBase<TKeyItem, TItem, HashSet<TItem>> where TKeyItem : notnull
{
    /// <summary>Empties the key's set; the key itself stays.</summary>
    public void RemoveItems(TKeyItem key)
    {
        if (Dict.TryGetValue(key, out var set)) set.Clear();
    }

    public void RemoveItem(TKeyItem key, TItem search_item)
    {
        if (!Dict.TryGetValue(key, out var set)) return;
        if (!set.Remove(search_item)) Log.Error("Item Remove Error");
    }
}
