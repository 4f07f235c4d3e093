using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Skins;

/// <summary>
/// Shows exactly one skin of the player's model and remembers it under "mainskin". The shop switches it: clicking an
/// item's button, or buying it, dresses the player in the skin that item stands for.
/// </summary>
public class CSkinControllerBase : CJobBase
{
    public const string MainSkinKey = "mainskin";

    public SceneObject?[] AllSkins = Array.Empty<SceneObject?>();
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, CSkinBase> SkinKeyed = new();
    [NonSerialized] public int CurrentSkin;

    // The items seen not bought yet: only a purchase made while the game runs dresses the player. Every item reports
    // its status once at start, and an item bought in an earlier session must not take the place of the saved skin.
    readonly HashSet<int> _notYetBought = new();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (CEngineUtil.IsEditMode()) return;
        CSOA.Subscribe(CGameSubjects.ShopPurchasableStatus, this, true);
        CSOA.Subscribe(CGameSubjects.OnShopButtonClicked, this, true);
        CPrefKeyManager.GetKeyVal(MainSkinKey, out int saved, 0);
        SetSkin(saved);
    }

    public void SetSkin(int skin)
    {
        CurrentSkin = skin;
        CEngineUtil.SetActive(AllSkins, false);
        var parts = SkinKeyed.GetItems(skin);
        if (parts != null)
            foreach (var s in parts) s.Activate(true);
        CPrefKeyManager.SetKeyVal(MainSkinKey, CurrentSkin);
    }

    /// <summary>The skin an item of the shop stands for, -1 when it is no skin.</summary>
    public virtual int StackableToSkin(int item_type) => -1;

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        int item_type;
        if (obj.Key == CGameSubjects.ShopPurchasableStatus)
        {
            // A status change also reports a lock or a failed purchase; only an owned skin may be worn.
            var purchasable = (obj as CPurchasableObserverArgs)?.Purchasable;
            if (purchasable == null) return;
            item_type = purchasable.GetItemType();
            if (!purchasable.GetIsPurchased())
            {
                _notYetBought.Add(item_type);
                return;
            }
            if (!_notYetBought.Remove(item_type)) return;
        }
        else if (obj.Key == CGameSubjects.OnShopButtonClicked && obj is CShopButtonClickObsArgs click)
            item_type = click.ItemType;
        else
            return;
        int skin = StackableToSkin(item_type);
        if (skin >= 0) SetSkin(skin);
    }
}
