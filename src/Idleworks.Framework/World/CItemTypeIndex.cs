using System.Globalization;

namespace Idleworks.Framework.World;

/// <summary>Files a container's items by item type; a second item of a taken type is a level-data error that stops the filing.</summary>
internal static class CItemTypeIndex
{
    public static void Fill<T>(Dictionary<int, T> index, T[] items, Func<T, int> item_type, Func<T, string> label, string kind)
    {
        index.Clear();
        foreach (var item in items)
        {
            int type = item_type(item);
            if (index.TryAdd(type, item)) continue;
            Log.Error("level data: " + kind + " " + label(index[type]) + " and " + label(item) + " share item type " + type.ToString(CultureInfo.InvariantCulture));
            return;
        }
    }
}
