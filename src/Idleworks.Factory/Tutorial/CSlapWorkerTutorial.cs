using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// "WAKE THE WORKER": once the worker zone is bought and a worker sleeps at its base, points from the player to it;
/// completes when the player slaps a worker awake, or at once when every line is already open. It keeps out of the way
/// while fever mode wakes the workers by itself.
/// </summary>
public class CSlapWorkerTutorial : CGenericConditionalTututorialJob
{
    [NonSerialized] public CCandyWorker? TargetWorker;
    [NonSerialized] public CEntityUnlocker? WorkerUnlocker;
    [NonSerialized] public bool ExternalCompletionCase;

    bool _unlockSaved;

    static CArcadeIdleTutorialManager? Manager => CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CSOA.Subscribe(CProductSpecificGameSubjects.OnBotSlapped, this, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key == CProductSpecificGameSubjects.OnBotSlapped) CompleteSignalReceived = true;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        WorkerUnlocker = Manager?.WorkerUnlocker?.GetComponent<CSpecificEntityUnlocker>();
    }

    static bool GetIsFeverRunning() =>
        CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance is { IsFeverModeEnabled: true }
        && CFeverModeProcessor.Instance is { FeverModeState: CFeverModeProcessor.EFeverModeState.InFeverMode };

    static bool GetAreAllLinesOpen() => CTutorialLookup.IsInactive(Manager?.JelibonBlockedArea);

    static CCandyWorker? SleepingWorker() => CProductionLineContainer.Instance?.GetSleepingWorker();

    public override bool GetIsEligbleToStart()
    {
        if (GetIsFeverRunning()) return false;
        if (GetAreAllLinesOpen()) return base.GetIsEligbleToStart();
        if (WorkerUnlocker == null || WorkerUnlocker.GetIsLocked()) return false;
        // The upgrade panel reads this flag; it is asked every frame while the step waits, but written once.
        if (!_unlockSaved)
        {
            _unlockSaved = true;
            CTutorialLookup.SaveFlag(CPrefKeys.FirstBotUnlocked);
        }
        return base.GetIsEligbleToStart() && SleepingWorker() != null;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        TargetWorker = SleepingWorker();
        if (GenericTutorialManager != null) GenericTutorialManager.PathShowEnabled = true;
    }

    public override void OnUpdate()
    {
        if (GetIsFeverRunning())
        {
            HideArrows();
            return;
        }
        if (GetAreAllLinesOpen())
        {
            CompleteSignalReceived = true;
            return;
        }
        SetCaption();
        TargetWorker = SleepingWorker();
        if (TargetWorker == null) HideArrows();
        else GuideFromOwnerTo(TargetWorker.Transform.Position);
    }

    public override void OnComplete()
    {
        HideArrows();
        base.OnComplete();
        CTutorialLookup.SaveFlag(CPrefKeys.FirstBotUnlocked);
    }
}
