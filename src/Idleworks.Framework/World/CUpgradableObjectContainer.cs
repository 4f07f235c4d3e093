using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The scene's upgradables (on this object and below it), indexed by item type, and the developer keys that set them
/// all to their last level (Left Meta + Left Shift + U held) or to level 0 (+ J held).
/// </summary>
public class CUpgradableObjectContainer : Component
{
    static readonly SingletonSlot<CUpgradableObjectContainer> s_instance = new();
    public static CUpgradableObjectContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CUpgradableObjectBase[] Upgradables = Array.Empty<CUpgradableObjectBase>();
    [NonSerialized] public Dictionary<int, CUpgradableObjectBase> UpgradableDict = new();
    public bool UpdateTotalCostForEditMode;

    protected override void OnCreated()
    {
        if (CEngineUtil.IsEditMode()) return;
        s_instance.Claim(this);
        Upgradables = GetComponentsInChildren<CUpgradableObjectBase>(true);
        // The container may be created before its upgradables: their item type is filled here in any case.
        foreach (var u in Upgradables) u.SetItemType();
        CItemTypeIndex.Fill(UpgradableDict, Upgradables, u => u.ItemType, u => u.Name, "upgradables");
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFrame()
    {
        if (CEngineUtil.IsEditMode())
        {
            if (!UpdateTotalCostForEditMode) return;
            foreach (var u in Upgradables) u.UpdateTotalCost();
            UpdateTotalCostForEditMode = false;
            return;
        }
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (!input.IsKeyHeld(Key.LeftMeta) || !input.IsKeyHeld(Key.LeftShift)) return;
        if (input.IsKeyHeld(Key.U))
            foreach (var u in Upgradables) u.SetToMax();
        else if (input.IsKeyHeld(Key.J))
            foreach (var u in Upgradables) u.SetToMin();
    }

    public CUpgradableObjectBase? GetUpgradable(int item_type) => UpgradableDict.TryGetValue(item_type, out var u) ? u : null;

    /// <summary>The cheapest upgradable that can still rise; the first in order wins a tie; null when all are full.</summary>
    public CUpgradableObjectBase? GetLeastCostUpgradable()
    {
        CUpgradableObjectBase? best = null;
        int bestCost = 0;
        foreach (var u in Upgradables)
        {
            if (u.IsFull()) continue;
            int cost = u.GetCost();
            if (best == null || cost < bestCost)
            {
                best = u;
                bestCost = cost;
            }
        }
        return best;
    }

    /// <summary>The lowest next price over every upgradable, full ones included; the largest int when there are none.</summary>
    public int GetCheapestUpgradeCost()
    {
        int cheapest = int.MaxValue;
        foreach (var u in Upgradables) cheapest = Math.Min(cheapest, u.GetCost());
        return cheapest;
    }

    /// <summary>Publishes the upgradable again so that observers re-read its value (temporary boosts start and end).</summary>
    public void RequestUpgradablePublish(int item_type) => GetUpgradable(item_type)?.PublishUpgradable(item_type);
}
