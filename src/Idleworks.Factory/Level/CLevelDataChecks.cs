/*
 * Collects the save keys of zones, upgradables and purchase stations in one dictionary, then looks
 * up the counter ids used by markers, machines, shops, generators, zones and stacks. Two local
 * functions do the testing and share one problem count, which Run returns. The level processor
 * calls it at level start, after the base class has started the level.
 */
using System.Globalization;
using Idleworks.Factory.Items;
using Idleworks.Factory.Machines;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Level;

/// <summary>
/// Checks of the level as loaded that no single component can make: two saving objects sharing a key would overwrite
/// each other's progress, and a counter id without a registry entry counts nothing. Each problem is logged as an error;
/// play goes on.
/// </summary>
public static class CLevelDataChecks
{
    public static int Run()
    {
        int problems = 0;
        var keys = new Dictionary<string, string>();
        // The first owner of a key stays on record, so three objects with one key give two errors,
        // both naming the first.
        void Key(string key, Component owner)
        {
            if (keys.TryGetValue(key, out var other))
            {
                Log.Error("level data: " + owner.Name + " saves under the key \"" + key + "\" of " + other);
                problems++;
            }
            else keys[key] = owner.Name;
        }
        // A public key of 4 and a private index of 2 give "pub4priv2". All three kinds go into the
        // same dictionary, so a clash between different kinds is found too.
        foreach (var z in SceneObject.FindAllOfType<CEntityUnlocker>(true))
            Key("pub" + z.Key.PublicKey + "priv" + z.Key.PrivateKeyInd.ToString(CultureInfo.InvariantCulture), z);
        foreach (var u in SceneObject.FindAllOfType<CUpgradableObjectBase>(true)) Key(u.LevelKey(), u);
        foreach (var p in SceneObject.FindAllOfType<CItemPurchaseProcessor>(true)) Key(p.Keys.GetKey(), p);

        var registry = CDataRegistryManager.Instance;
        // Without a registry no id can be looked up, so only the key problems are returned.
        if (registry == null) return problems;
        void Counter(int id, Component owner)
        {
            // Ids of 0 or below are taken as "no counter" and pass.
            if (id <= 0 || registry.GetDataRegistryEntry(id) != null) return;
            Log.Error("level data: " + owner.Name + " counts into data id " + id.ToString(CultureInfo.InvariantCulture) + ", which has no registry entry");
            problems++;
        }
        foreach (var m in SceneObject.FindAllOfType<CProductSpecificMarker>(true))
        {
            Counter((int)m.DataRegisteryIdObjectAdded, m);
            Counter((int)m.DataRegisteryIdObjectRemoved, m);
        }
        foreach (var c in SceneObject.FindAllOfType<CCandyMachine>(true)) Counter((int)c.ProducedDataId, c);
        foreach (var s in SceneObject.FindAllOfType<CShopItemSellEntityProcessor>(true)) Counter(s.DataRegistryId, s);
        foreach (var g in SceneObject.FindAllOfType<CGenericItemGenerator>(true)) Counter(g.ItemGenerationRegisteryId, g);
        foreach (var z in SceneObject.FindAllOfType<CSpecificEntityUnlocker>(true)) Counter((int)z.DataId, z);
        // Added and removed pairs are checked alike, so an unknown id used in both lists counts as
        // two problems.
        foreach (var st in SceneObject.FindAllOfType<CProductSpecificObjectStack>(true))
            foreach (var pair in st.StackableTypeDataRegistryPairAdded.Concat(st.StackableTypeDataRegistryPairRemoved)) Counter((int)pair.DataId, st);
        return problems;
    }
}
