/*
 * Runs the fever offer and the timed mode behind it as a state machine stepped once per OnUpdate.
 * Startup leads to Idle directly when the tutorial is done, otherwise through the two tutorial
 * states; Idle, InFeverMode and ExitFromFeverMode then form a loop. The popup's callback pays and
 * raises EnterFeverMode, which Idle turns into a run. During a run CheckResources refills empty
 * generators and wakes sleeping workers. The button controller registers itself and may still be
 * null, so the machine works without it.
 */
using System.Globalization;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// "Auto Mode": for <see cref="FeverModeDurationSec"/> every listed line's generator is kept producing and every
/// listed shift worker is kept awake. The first offer is free and doubles as its tutorial: the HUD button shows up with
/// a red dot and a shaking icon once a worker and two lines are open.
/// </summary>
public class CFeverModeProcessor : CEntityProcessorBase
{
    public enum EFeverModeState
    {
        Startup = 0,
        FeverTutorialEnter = 1,
        WaitFirstFeverUsage = 2,
        Idle = 3,
        InFeverMode = 4,
        ExitFromFeverMode = 5,
    }

    public const string TutorialPrefKey = "fevermodetutorial";
    const int ChocolateItemGeneratorType = (int)EEntityType.ChocolateItemGenerator;

    static readonly SingletonSlot<CFeverModeProcessor> s_instance = new();
    public static CFeverModeProcessor? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public int FeverModeCurrency;
    public int FeverModeCurrencyAmount;
    public float FeverModeDurationSec = 60f;
    /// <summary>
    /// Entity types whose stations OnFirstFrame collects. A type listed twice adds its stations
    /// twice, and GetAvailableLineCount would then count each of them double.
    /// </summary>
    public EEntityType[] ItemPurchasorsIds = Array.Empty<EEntityType>();
    [NonSerialized] public List<CItemPurchaseProcessor> ItemPurchasors = new();
    public List<CCandyWorker?> Bots = new();
    // The popup lives on the HUD canvas in the level; a processor without one set looks among its children.
    public CEntityAccessUIWithCurrencyUIController? AccessUIWithCurrencyUIController;
    [NonSerialized] public float LastResourceCheckTimeSec;
    [NonSerialized] public CFeverModeButtonUIController? UIController;
    [NonSerialized] public int ItemAccessedCount;
    /// <summary>
    /// Counts openings of the popup, not purchases; the first one completes the tutorial.
    /// </summary>
    [NonSerialized] public int ItemClickCount;
    public float ResourceCheckInterval = 1f;
    [NonSerialized] public int CurrentCost;
    [NonSerialized] public EFeverModeState FeverModeState = EFeverModeState.Startup;
    /// <summary>
    /// A request that stays raised until Idle consumes it, so one made in another state starts its
    /// run only when the machine gets to Idle.
    /// </summary>
    [NonSerialized] public bool EnterFeverMode;
    [NonSerialized] public float FeverModeEnterTimeSec;
    [NonSerialized] public bool IsTutorailComplete;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        AccessUIWithCurrencyUIController ??= GetComponentInChildren<CEntityAccessUIWithCurrencyUIController>(true);
        SetCurrentCost(0);
        // The text is built once, so a later change of FeverModeDurationSec alters the run but not
        // this description.
        AccessUIWithCurrencyUIController?.SetParams("Auto Mode",
            "Auto Refill and Worker Wakeup for " + FeverModeDurationSec.ToString(CultureInfo.InvariantCulture) + " Seconds",
            CurrentCost, FeverModeCurrency, OnItemAccessed, null, null);
        CEngineUtil.SetActive(AccessUIWithCurrencyUIController?.Owner, false);
        CPrefKeyManager.GetKeyVal(TutorialPrefKey, out IsTutorailComplete, false);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
        base.OnDestroyed();
    }

    /// <summary>
    /// Collects the stations once, from the entities the container holds at this moment. Until then
    /// the list is empty, which also keeps Startup from offering the tutorial.
    /// </summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var container = CEntityContainer.Instance;
        if (!Exists(container)) return;
        foreach (var type in ItemPurchasorsIds)
        {
            var found = container!.FindEntities(-1, (int)type, EEntityQueryArg.Any, 0);
            if (found == null) continue;
            foreach (var entity in found)
                if (entity.GetComponent<CItemPurchaseProcessor>() is { } station) ItemPurchasors.Add(station);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        StateMachine();
        // A developer shortcut that spends currency: never live outside developer mode.
        var input = EngineRuntime.Current.Input;
        // Takes the same paid path as the popup but counts no click, so during the tutorial the
        // run still waits for the popup to be opened. The machine has already stepped in this
        // update and sees the request in the next.
        if (EngineRuntime.IsDeveloperMode && input.IsKeyHeld(Key.RightShift) && input.IsKeyPressed(Key.F)) RequestEnterFeverMode();
    }

    // ---- the offer ----

    public void ShowAccessUI(bool val)
    {
        CEngineUtil.SetActive(AccessUIWithCurrencyUIController?.Owner, val);
        if (val) ItemClickCount++;
    }

    public void SetCurrentCost(int cost)
    {
        CurrentCost = cost;
        AccessUIWithCurrencyUIController?.SetPrice(FeverModeCurrency, cost);
    }

    /// <summary>
    /// A missing wallet counts as a balance of zero, so only a free offer can then be taken.
    /// </summary>
    public bool CanPurchaseFever()
    {
        var wallet = CCurrencyManagerBase.Instance;
        int balance = Exists(wallet) ? wallet!.GetValue(FeverModeCurrency) : 0;
        return balance >= CurrentCost;
    }

    /// <summary>
    /// Pays at the moment of the request, before the run starts; a false result means that nothing
    /// was spent and no run was requested.
    /// </summary>
    public bool RequestEnterFeverMode()
    {
        if (!CanPurchaseFever()) return false;
        if (CurrentCost > 0) CCurrencyManagerBase.Instance?.Consume(FeverModeCurrency, CurrentCost);
        EnterFeverMode = true;
        return true;
    }

    public void OnItemAccessed(CEntityAccessUIWithCurrencyUIController controller)
    {
        // Checked before anything else, so that an offer the player cannot afford leaves the popup
        // open and the camera where it is.
        if (!CanPurchaseFever()) return;
        RequestEnterFeverMode();
        ShowAccessUI(false);
        LookAtGenerator();
        CButtonDisplayController.Instance?.Restore();
        ItemAccessedCount++;
    }

    /// <summary>
    /// Only a visual extra: the run has already been requested, so a missing generator or camera
    /// manager does not stop it.
    /// </summary>
    void LookAtGenerator()
    {
        var generators = CEntityContainer.Instance?.FindEntities(-1, ChocolateItemGeneratorType, EEntityQueryArg.Any, 0);
        var target = generators is { Count: > 0 } ? generators[0] : null;
        if (target == null)
        {
            Log.Warning("fever mode: no chocolate generator to look at; the camera stays");
            return;
        }
        var looks = CCamLookManager.Instance;
        if (!Exists(looks)) return;
        looks!.SetTarget(CGameManagerBase.Instance?.mVirtualCamVirtualCamera, target.Transform, 0.5f, 1f, 1f, null, true);
    }

    public bool GetIsFeverMode() => FeverModeState == EFeverModeState.InFeverMode;

    public void SetFeverModeUIButtonController(CFeverModeButtonUIController? val) => UIController = val;

    public void CheckFreeMode() { }

    // ---- refill and wake ----

    public int GetAvaliableBotCount()
    {
        int count = 0;
        foreach (var bot in Bots) if (IsAvailable(bot)) count++;
        return count;
    }

    public int GetAvailableLineCount()
    {
        int count = 0;
        foreach (var station in ItemPurchasors) if (station.OwnerEntity is { } e && e.GetIsUnlocked()) count++;
        return count;
    }

    static bool IsAvailable(CCandyWorker? bot) =>
        bot != null && bot.Owner.ActiveInHierarchy && bot.OwnerEntity is { } e && Exists(e) && e.GetIsUnlocked();

    public void CheckResources()
    {
        float now = EngineTime.Now;
        // Limits the work to one pass per interval. The time is kept between runs, so a run
        // starting long after the last pass checks on its first update.
        if (now - LastResourceCheckTimeSec <= ResourceCheckInterval) return;
        CheckRefill();
        CheckBots();
        LastResourceCheckTimeSec = now;
    }

    public void CheckRefill()
    {
        foreach (var station in ItemPurchasors)
        {
            var generator = station.ItemGeneratorIF;
            // Only an empty generator is asked for more; one that still holds an item is left
            // until a later pass.
            if (generator != null && generator.GetAvailableItemCount() == 0) generator.ExternallyRequestProcess();
        }
    }

    public void CheckBots()
    {
        // A sleeping worker that still has a path is skipped and looked at again on the next pass.
        foreach (var bot in Bots)
            if (IsAvailable(bot) && bot!.IsSleeping && !bot.HasPath()) bot.AwakeBot(false);
    }

    // ---- the state machine ----

    public void StateMachine()
    {
        var ui = UIController;
        switch (FeverModeState)
        {
            case EFeverModeState.Startup:
                if (IsTutorailComplete)
                {
                    SetCurrentCost(FeverModeCurrencyAmount);
                    FeverModeState = EFeverModeState.Idle;
                    break;
                }
                SetCurrentCost(0);
                // One available worker and at least two unlocked stations are needed, so that both
                // the wake-up and the refill have something to act on.
                if (GetAvaliableBotCount() >= 1 && GetAvailableLineCount() > 1)
                {
                    FeverModeState = EFeverModeState.FeverTutorialEnter;
                    break;
                }
                // Repeated on each update spent waiting here, so a controller that registers late
                // is hidden too.
                ui?.ShowFeverButton(false);
                ui?.ShowFeverTimerUI(false);
                ui?.ShowReddot(false);
                break;
            case EFeverModeState.FeverTutorialEnter:
                ui?.ShowFeverButton(true);
                ui?.ShowFeverTimerUI(false);
                ui?.ShowReddot(true);
                ui?.AnimateFeverButton(true);
                FeverModeState = EFeverModeState.WaitFirstFeverUsage;
                break;
            case EFeverModeState.WaitFirstFeverUsage:
                if (ItemClickCount < 1) break;
                IsTutorailComplete = true;
                // Saved when the offer is first opened, not when it is taken. The cost stays zero
                // for this session until a run ends, but the next session's Startup finds the flag
                // and sets the full price.
                CPrefKeyManager.SetKeyVal(TutorialPrefKey, true);
                ui?.AnimateFeverButton(false);
                FeverModeState = EFeverModeState.Idle;
                break;
            case EFeverModeState.Idle:
                if (EnterFeverMode)
                {
                    FeverModeEnterTimeSec = EngineTime.Now;
                    CDataRegistryManager.Instance?.NotifyDataIncrement((int)EProductSpecificDataId.FeverModeCount, 1);
                    EnterFeverMode = false;
                    ui?.ShowFeverButton(false);
                    ui?.ShowFeverTimerUI(true);
                    FeverModeState = EFeverModeState.InFeverMode;
                    break;
                }
                ui?.ShowFeverButton(true);
                ui?.ShowFeverTimerUI(false);
                // The dot means that the offer is affordable now, so it stays lit while the offer
                // is free.
                ui?.ShowReddot(CanPurchaseFever());
                break;
            case EFeverModeState.InFeverMode:
                float passed = EngineTime.Now - FeverModeEnterTimeSec;
                if (passed > FeverModeDurationSec)
                {
                    FeverModeState = EFeverModeState.ExitFromFeverMode;
                    break;
                }
                CheckResources();
                // The check above has ruled out an overrun, so the time passed in is never
                // negative.
                ui?.SetTimerText(FormatTimer(FeverModeDurationSec - passed));
                break;
            case EFeverModeState.ExitFromFeverMode:
                // Ends the free offer after the first run; after later runs it sets the same price
                // again.
                SetCurrentCost(FeverModeCurrencyAmount);
                FeverModeState = EFeverModeState.Idle;
                break;
        }
    }

    /// <summary>Minutes and seconds left, as "1m:15s"; seconds that round up to a full minute carry into the minutes.</summary>
    public static string FormatTimer(float remaining_sec)
    {
        int minutes = (int)MathF.Truncate(remaining_sec / 60f);
        // For 75 seconds this gives 1 and 15, shown as "1m:15s". For 119.7 the minutes truncate to
        // 1 and the remaining 59.7 rounds to 60, which the carry below turns into "2m:0s". Seconds
        // are not padded, so 65 gives "1m:5s".
        int seconds = (int)MathF.Round(remaining_sec - 60f * minutes, MidpointRounding.ToEven);
        if (seconds >= 60)
        {
            minutes++;
            seconds -= 60;
        }
        return minutes.ToString(CultureInfo.InvariantCulture) + "m:" + seconds.ToString(CultureInfo.InvariantCulture) + "s";
    }
}
