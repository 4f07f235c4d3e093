using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// A money pile: sales add notes to it, at most <see cref="MoneyCountLimit"/> of them visible on the entity's input
/// marker and the rest kept as a hidden count. The main player standing on it draws one note at a time; each flies to
/// the player and pays its value, folding in a share of the hidden notes so that a large pile empties quickly.
/// </summary>
/// <remarks>
/// The notes waiting on the pile, visible and hidden, are saved under "moneypile_" + the entity type + "_notes" at
/// every change and put back when the level starts, so earned money outlives a restart.
/// </remarks>
public class CMoneyStack : CEntityProcessorBase
{
    public KeyframeCurve? ScaleAnimCurve;
    public KeyframeCurve? MoveHeightCurve;
    public float WaitTakeMoneyDuration = 0.03f;
    public int MoneyCountLimit = 10;
    public bool IsGlobalMultiplerEnabled = true;
    public ParticleSystem? UpgradedVFX;
    [NonSerialized] public float LastMoneyTakenRefTime = float.MinValue;
    [NonSerialized] public float RefTimeVibration = float.MinValue;
    public float ValueOfEachMoney = 5f;
    [NonSerialized] public int CurrentNonAppearedMoneyCount;
    [NonSerialized] public float EarningMultiplier = 1f;
    [NonSerialized] public float GlobalEarningMultiplier = 1f;
    [NonSerialized] public CMarkerBase? InputMarker;
    public UiText? MoneyCountText;
    public bool UseMoneyCountText;

    // Notes whose flight has started but not paid yet: still the player's money if the game stops now.
    int _inFlight;
    bool _restored;
    int _shownTotal = -1;
    int _shownVisible = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var marker in GetComponentsInChildren<CMarkerBase>(true))
        {
            if (marker.Transform.Parent != Transform || !marker.GetIsInputMarker()) continue;
            // The notes stay where they lie when the pile's object moves.
            var origin = marker.GetObjectPlacer()?.GetCenter() ?? marker.GetComponent<CObjectPlacerBase>()?.GetCenter();
            origin?.SetParent(null, true);
        }
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        InputMarker = OwnerEntity?.GetInputMarker(0);
        CSOA.Subscribe(CGameSubjects.GlobalEarningMultiplier, this, true);
        RestoreNotes();
    }

    // Saved at every note added or taken: the key is made again only when the owner's type changed.
    string NotesKey()
    {
        int type = OwnerEntity?.GetEntityType() ?? 0;
        if (_notesKey == null || _notesKeyFor != type)
        {
            _notesKey = "moneypile_" + type.ToString(CultureInfo.InvariantCulture) + "_notes";
            _notesKeyFor = type;
        }
        return _notesKey;
    }

    string? _notesKey;
    int _notesKeyFor;

    void RestoreNotes()
    {
        CPrefKeyManager.GetKeyVal(NotesKey(), out int saved, 0);
        _restored = true;
        if (saved > 0) AddMoneyToStack(saved);
        else SaveNotes();
    }

    void SaveNotes()
    {
        if (_restored) CPrefKeyManager.SetKeyVal(NotesKey(), GetMoneyCount() + CurrentNonAppearedMoneyCount + _inFlight);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.GlobalEarningMultiplier || obj is not CGlobalEarningMultiplierArgs args) return;
        GlobalEarningMultiplier = args.Multiplier;
        if (UpgradedVFX == null) return;
        if (GlobalEarningMultiplier > 1f) UpgradedVFX.Play();
        else UpgradedVFX.Stop();
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable) => EarningMultiplier = GlobalEarningMultiplier * upgradable.GetValue();

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable) => EarningMultiplier = GlobalEarningMultiplier * upgradable.GetValue();

    // ---- adding ----

    CObjectPlacerBase? Placer() => (InputMarker ??= OwnerEntity?.GetInputMarker(0))?.GetObjectPlacer();

    public void AddMoneyToStack()
    {
        var placer = Placer();
        if (placer != null && GetMoneyCount() < MoneyCountLimit && CloneMoney() is { } note)
        {
            note.Transform.LocalScale = Vector3.Zero;
            var grow = Tween.Scale(note.Transform, 1f, 0.3f).BindTo(note);
            if (ScaleAnimCurve != null) grow.WithCurve(ScaleAnimCurve);
            var item = note.GetComponent<CStackabeObjectBase>();
            if (item != null)
            {
                item.SetIsObjectReadyForStacking(false);
                note.Transform.Position = placer.GetPlacement(item);
                placer.AddObjectExternal(item);
            }
        }
        else CurrentNonAppearedMoneyCount++;
        SaveNotes();
    }

    public void AddMoneyToStack(int money_count)
    {
        for (int i = 0; i < money_count; i++) AddMoneyToStack();
    }

    public void AddMoneyToStackByMoneyAmount(int money)
    {
        int each = (int)ValueOfEachMoney;
        if (each > 0) AddMoneyToStack(money / each);
    }

    public SceneObject? CloneMoney()
    {
        var data = CDataContainerManagerBase.Instance;
        var template = IsGlobalMultiplerEnabled && GlobalEarningMultiplier > 1f ? data?.UpgradedMoneyTemplate : data?.MoneyTemplate;
        if (template == null)
        {
            Log.Error("money pile " + Name + ": no note template");
            return null;
        }
        return CEngineUtil.Clone(template, CObjectPoolingSystem.Instance, true);
    }

    // ---- counts ----

    public int GetMoneyCount() => Placer()?.GetObjectCount() ?? 0;
    public bool HasMoney() => GetMoneyCount() > 0;
    public int GetMoneyAmount() => (int)(ValueOfEachMoney * (GetMoneyCount() + CurrentNonAppearedMoneyCount));
    public float GetValueOfEachMoney() => ValueOfEachMoney;
    public void SetValueOfEachMoney(float value) => ValueOfEachMoney = value;

    public SceneObject? GetMoneyFromStack()
    {
        var placer = Placer();
        if (placer == null || placer.GetObjectCount() == 0) return null;
        return placer.RemoveObjectFromEnd()?.Owner;
    }

    public void DestroyAllMoney()
    {
        while (GetMoneyFromStack() is { } note) CEngineUtil.DestroyRepoolable(note);
        SaveNotes();
    }

    /// <summary>The visible notes again with the current template; the hidden count stays.</summary>
    public void RecreateMoneys()
    {
        int visible = GetMoneyCount();
        while (GetMoneyFromStack() is { } note) CEngineUtil.DestroyRepoolable(note);
        AddMoneyToStack(visible);
    }

    // ---- collecting ----

    public override void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerStay(marker, visitor);
        if (!CItemTags.GetIsMainPlayer(visitor) || marker != (InputMarker ??= OwnerEntity?.GetInputMarker(0))) return;
        float now = EngineTime.Now;
        if (!(now - LastMoneyTakenRefTime > WaitTakeMoneyDuration)) return;
        LastMoneyTakenRefTime = now;
        var note = GetMoneyFromStack();
        if (note == null) return;
        _inFlight++;
        StartRoutine(Flight(note, visitor.Transform.Position));
    }

    IEnumerator Flight(SceneObject note, Vector3 target)
    {
        var start = note.Transform.Position;
        float t0 = EngineTime.Now;
        float progress = 0f;
        while (progress < 1f)
        {
            progress = (EngineTime.Now - t0) / 0.2f;
            float height = MoveHeightCurve?.Evaluate(progress) ?? 0f;
            note.Transform.Position = start + (target - start) * CMath.Clamp01(progress) + Vector3.UnitY * (height * 3f);
            if (progress < 1f) yield return null;
        }
        Pay(note);
    }

    void Pay(SceneObject note)
    {
        int hidden = CurrentNonAppearedMoneyCount;
        int extra = 0;
        if (hidden > 0)
        {
            int visible = GetMoneyCount();
            int k = visible == 0 ? 1 : (int)Math.Round(hidden / (double)visible, MidpointRounding.ToEven);
            if (k < 2) k = 1;
            extra = Math.Min(hidden, k);
            CurrentNonAppearedMoneyCount -= extra;
        }
        int payment = (1 + extra) * (int)(ValueOfEachMoney * EarningMultiplier);
        _inFlight--;
        var position = note.Transform.Position;
        CEngineUtil.DestroyRepoolable(note);
        var round = CGameManagerBase.Instance;
        // The HUD's reward flight pays the coins when it lands; a level without a round controller or HUD to fly it
        // is paid at once, so that no collected note goes unpaid.
        if (Exists(round) && Exists(CGameplayUIBase.Instance)) round!.CollectReward(position, payment, Vector3.Zero, false, 7f);
        else CUserPersistentData.Instance?.AddCoins(payment);
        SaveNotes();
        float now = EngineTime.Now;
        if (now - RefTimeVibration > 0.02f)
        {
            CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
            RefTimeVibration = now;
        }
    }

    // ---- every frame ----

    /// <summary>A count's digits, or nothing for none.</summary>
    static ReadOnlySpan<char> CountText(int count, Span<char> digits) =>
        count > 0 && count.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture) ? digits[..n] : default;

    protected override void OnFrame()
    {
        if (EngineRuntime.IsDeveloperMode && EngineRuntime.Current.Input.IsKeyPressed(Key.Space))
            for (int i = 0; i < 10; i++) AddMoneyToStack();
        int visible = GetMoneyCount();
        int total = (int)(EarningMultiplier * (int)(ValueOfEachMoney * (visible + CurrentNonAppearedMoneyCount)));
        // Texts are rewritten only when their number changes, from characters: the frame step allocates nothing.
        Span<char> digits = stackalloc char[11];
        if (total != _shownTotal)
        {
            _shownTotal = total;
            InputMarker?.SetMarkerText(CountText(total, digits));
        }
        if (UseMoneyCountText && MoneyCountText != null && visible != _shownVisible)
        {
            _shownVisible = visible;
            MoneyCountText.SetText(CountText(visible, digits));
        }
    }
}
