using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The shop: the purchasables on this object and below it, indexed by item type, unlocked (and saved) at the first
/// update after the player's level reaches theirs.
/// </summary>
public class CShopManager : CJobBase
{
    static readonly SingletonSlot<CShopManager> s_instance = new();
    public static CShopManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CPurchasableObjectBase[] Purchasables = Array.Empty<CPurchasableObjectBase>();
    [NonSerialized] public Dictionary<int, CPurchasableObjectBase> PurchasableDict = new();
    public bool UpdateTotalCostForEditMode;

    // Refilled at every update without a new array: the scan runs every frame.
    readonly List<CPurchasableObjectBase> _scan = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        if (CEngineUtil.IsEditMode()) return;
        s_instance.Claim(this);
        Purchasables = GetComponentsInChildren<CPurchasableObjectBase>(true);
        // The shop may be created before its items: their types are filled here in any case.
        foreach (var p in Purchasables) p.AssignTypes();
        CItemTypeIndex.Fill(PurchasableDict, Purchasables, p => p.ItemType, p => p.Name, "shop items");
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public override void OnUpdate()
    {
        base.OnUpdate();
        ProcessLevelUnlock();
    }

    public CPurchasableObjectBase? GetPurchasable(int item_type) => PurchasableDict.TryGetValue(item_type, out var p) ? p : null;

    /// <summary>The level number shown to the player.</summary>
    public virtual int GetLevel() => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance!.GetLevelIndex() : 0;

    /// <summary>Unlocks every item whose level is reached; items added below the shop at run time take part.</summary>
    public virtual void ProcessLevelUnlock()
    {
        _scan.Clear();
        Owner.GetComponentsInChildren(_scan, true);
        if (_scan.Count != Purchasables.Length) Purchasables = _scan.ToArray();
        else
            for (int i = 0; i < _scan.Count; i++) Purchasables[i] = _scan[i];
        int level = GetLevel();
        for (int i = 0; i < _scan.Count; i++)
        {
            var p = _scan[i];
            if (p.GetIsLocked() && level >= p.GetUnlockLevel()) p.SetIsUnlocked(true);
        }
    }
}
