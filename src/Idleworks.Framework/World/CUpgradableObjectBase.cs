using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// One thing the player improves with coins. Its level (0 to <see cref="MaxLevel"/> - 1) is saved under
/// "pub" + public key + "priv" + index + "currlevel"; its value is the min..max range at the level's fraction, shaped by
/// an optional curve; its next price comes from the cost calculator. Buying a level spends the coins, saves the level,
/// tells the listeners and publishes <c>UpgradableUpgraded</c>, which the world's processors observe to re-read values.
/// </summary>
public abstract class CUpgradableObjectBase : Component, IUpgradable
{
    public const string LevelParam = "currlevel";

    public string Description = "";
    [NonSerialized] public int ItemType;
    public CRangedFloatParam ResourceProcessingRates = new();
    public bool UseAnimationCurveTf;
    public KeyframeCurve? TfCurve;
    public CUpgradeCostCalculatorBase? UpgradeCostCalculator;
    public string PublicKey = "";
    public int PrivateKeyInd;
    public int MaxLevel = 2;
    public List<Component> UpgradeListners = new();
    public bool IsPersistent = true;
    [NonSerialized] public List<IUpgradeListener> Listeners = new();
    [NonSerialized] public IUpgradeMethod? UpgradeCostCalculatorIF;
    [NonSerialized] public int CurrentLevel;
    [NonSerialized] public UpgradeListner? mUpgradeListner;
    public CGenericUpgradeIncrementCalculator? GenericUpgradeIncrementCalculator;

    // ---- the upgradable ----

    public virtual int GetCost()
    {
        if (UpgradeCostCalculatorIF == null) throw new InvalidOperationException("upgradable " + Name + " has no cost calculator");
        return UpgradeCostCalculatorIF.GetCost(CurrentLevel);
    }

    /// <summary>Buys the next level; false, with nothing changed, when full or when the coins are not enough.</summary>
    public virtual bool Upgrade(int item_type)
    {
        if (IsFull()) return false;
        int cost = GetCost();
        if (!HasEnoughMoney(cost)) return false;
        CurrentLevel++;
        CUserPersistentData.Instance?.SpendCoins(cost);
        if (IsPersistent) WriteLevel();
        NotifyListeners();
        PublishUpgradable(item_type);
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
            analytics!.LogUpgrade("upgpub" + PublicKey + "pri" + PrivateKeyInd.ToString(CultureInfo.InvariantCulture), CurrentLevel);
        return true;
    }

    public virtual int GetLevel() => CurrentLevel;

    public virtual void SetUpgradeListner(UpgradeListner listner)
    {
        mUpgradeListner = listner;
        listner?.Invoke(CurrentLevel);
    }

    public virtual void Save() => WriteLevel();

    public virtual int GetMaxLevel() => MaxLevel;

    /// <summary>At the last level; a saved level above it (level data lowered the maximum) counts as full too.</summary>
    public virtual bool IsFull() => CurrentLevel >= MaxLevel - 1;

    public virtual bool UpgradeTrigger(int item_type) => Upgrade(item_type);

    public virtual float GetValue()
    {
        var r = ResourceProcessingRates;
        return r.MinVal + CMath.Clamp01(GetTf()) * (r.MaxVal - r.MinVal);
    }

    public virtual float GetTf() => LevelFraction(UseAnimationCurveTf, TfCurve);

    public virtual string GetPublicKey() => PublicKey;

    public virtual int GetPrivateKey() => PrivateKeyInd;

    /// <summary>The level's fraction of the range, or that fraction through <paramref name="curve"/> when it is used.</summary>
    protected float LevelFraction(bool use_curve, KeyframeCurve? curve)
    {
        float f = MaxLevel > 1 ? CurrentLevel / (float)(MaxLevel - 1) : 1f;
        return use_curve && curve != null ? curve.Evaluate(CMath.Clamp01(f)) : f;
    }

    // ---- life cycle ----

    protected override void OnCreated()
    {
        SetItemType();
        Listeners.Clear();
        foreach (var c in UpgradeListners)
        {
            if (c is IUpgradeListener l) Listeners.Add(l);
            else if (c != null) Log.Error("upgrade listener " + c + " of " + Name + " does not listen to upgrades");
        }
        UpgradeCostCalculatorIF = UpgradeCostCalculator;
        if (UpgradeCostCalculator == null) Log.Error("upgradable " + Name + " has no cost calculator");
        else if (UpgradeCostCalculator is CCostSpecifiedUpgradeCostCalculator listed && listed.LevelCostList.Count < MaxLevel)
            // Every level up to the last one shows a price (the panel asks for it at the last level too).
            Log.Error("level data: the cost list of " + Name + " has " + listed.LevelCostList.Count.ToString(CultureInfo.InvariantCulture)
                + " prices for " + MaxLevel.ToString(CultureInfo.InvariantCulture) + " levels");
        string key = LevelKey();
        if (Prefs.HasKey(key)) CPrefKeyManager.GetKeyVal(key, out CurrentLevel, 0);
        else
        {
            CurrentLevel = 0;
            WriteLevel();
        }
        foreach (var l in Listeners) l.SetUpgradable(this);
        if (GenericUpgradeIncrementCalculator == null)
            GenericUpgradeIncrementCalculator = GetComponent<CGenericUpgradeIncrementCalculator>() ?? Owner.AddComponent<CGenericUpgradeIncrementCalculator>();
    }

    protected override void OnFirstFrame()
    {
        PublishUpgradableRegister();
        NotifyListeners();
    }

    /// <summary>Fills <see cref="ItemType"/>; run when the object is created and again by the container before indexing.</summary>
    public abstract void SetItemType();

    // ---- the rest ----

    public virtual float GetUpgradeIncrementPercent() => GenericUpgradeIncrementCalculator?.GetUpgradeIncrementPercent(this) ?? 0f;

    public int GetItemType() => ItemType;
    public CRangedFloatParam GetResourceProcessingRates() => ResourceProcessingRates;
    public float GetMinValue() => ResourceProcessingRates.MinVal;
    public float GetMaxValue() => ResourceProcessingRates.MaxVal;

    public bool HasEnoughMoney(int cost) => (CUserPersistentData.Instance?.GetTotalCoins() ?? 0) >= cost;

    public string LevelKey() => "pub" + PublicKey + "priv" + PrivateKeyInd.ToString(CultureInfo.InvariantCulture) + LevelParam;

    void WriteLevel() => CPrefKeyManager.SetKeyVal(LevelKey(), CurrentLevel);

    /// <summary>To the last level, saved whatever <see cref="IsPersistent"/> says; a level already there changes nothing.</summary>
    public void SetToMax() => SetLevelDirect(MaxLevel - 1);

    /// <summary>To level 0, saved whatever <see cref="IsPersistent"/> says; a level already there changes nothing.</summary>
    public void SetToMin() => SetLevelDirect(0);

    // The developer keys call these every frame while held: only a real change is saved, told and counted.
    void SetLevelDirect(int level)
    {
        if (CurrentLevel == level) return;
        CurrentLevel = level;
        WriteLevel();
        NotifyListeners();
        PublishUpgradable(ItemType);
    }

    public void PublishUpgradable(int item_type)
    {
        CSOA.Publish(CGameSubjects.UpgradableUpgraded, new CUpgradableObserverArgs { Upgradable = this });
        CDataRegistryManager.Instance?.NotifyDataIncrement((int)EDataId.AnUpgrade, 1);
    }

    public void PublishUpgradableRegister() =>
        CSOA.Publish(CGameSubjects.UpgradableRegister, new CUpgradableRegisterObserverArgs { Upgradable = this });

    public void NotifyListeners()
    {
        foreach (var l in Listeners) l.Upgraded(CurrentLevel, this);
    }

    public int UpdateTotalCost() => UpgradeCostCalculator?.ComputeTotalCost(MaxLevel) ?? 0;
}
