/*
 * Sells resources to whoever stands on the input marker, by a state machine that OnUpdate moves at
 * most one state per call. The marker callbacks only switch RequestProcess, which is read in Idle
 * alone. Pick checks that the next entry is affordable, the wait follows, and Produce takes the
 * money and places the clone. Each resource returns the machine to Idle, so the request is checked
 * again before the next one.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// While someone stands on its input marker, buys resources one by one with a currency and drops each at a random
/// point of its output marker. A resource is produced only when its price was actually paid.
/// </summary>
public class CGenericResourceGenerator : CEntityProcessorBase
{
    public enum EResourceGeneratorState
    {
        Idle = 0,
        Pick = 1,
        StartGenerate = 2,
        WaitGeneration = 3,
        Generated = 4,
    }

    public float ResourceGenerationDurationSec;
    public List<CRefillResourceEntry> Resources = new();
    [NonSerialized] public EResourceGeneratorState GeneratorState = EResourceGeneratorState.Idle;
    [NonSerialized] public int CurrentIndex;
    [NonSerialized] public CRefillResourceEntry? CurrentResourceEntry;
    [NonSerialized] public bool RequestProcess;
    [NonSerialized] public float ResourceGeneraitonRefTimeSec;

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        RequestProcess = true;
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        // Stops the next purchase only: a resource already past Idle runs through its remaining
        // states, payment included.
        RequestProcess = false;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var wallet = CCurrencyManagerBase.Instance;
        switch (GeneratorState)
        {
            case EResourceGeneratorState.Idle:
                if (RequestProcess) GeneratorState = EResourceGeneratorState.Pick;
                break;
            case EResourceGeneratorState.Pick:
                if (Resources.Count == 0)
                {
                    GeneratorState = EResourceGeneratorState.Idle;
                    break;
                }
                CurrentResourceEntry = Resources[CurrentIndex];
                // Only tests the balance; the money is taken in Produce, after the wait.
                if (wallet != null && wallet.CanConsume(CurrentResourceEntry.ResourceCurrencyType, CurrentResourceEntry.ResourcePrice))
                {
                    // Advances only for an affordable entry, so one that is too dear is retried
                    // and holds up the entries behind it. With three entries the index runs 0, 1,
                    // 2, 0.
                    CurrentIndex = (CurrentIndex + 1) % Resources.Count;
                    GeneratorState = EResourceGeneratorState.StartGenerate;
                }
                else
                {
                    GeneratorState = EResourceGeneratorState.Idle;
                }
                break;
            case EResourceGeneratorState.StartGenerate:
                ResourceGeneraitonRefTimeSec = EngineTime.Now;
                GeneratorState = EResourceGeneratorState.WaitGeneration;
                break;
            case EResourceGeneratorState.WaitGeneration:
                // A zero duration passes at the first check, yet a full round still takes five
                // updates, one per state.
                if (EngineTime.Now - ResourceGeneraitonRefTimeSec >= ResourceGenerationDurationSec) GeneratorState = EResourceGeneratorState.Generated;
                break;
            case EResourceGeneratorState.Generated:
                Produce(wallet);
                GeneratorState = EResourceGeneratorState.Idle;
                break;
        }
    }

    // The balance may have fallen during the wait: a resource whose price cannot be taken now is not made.
    void Produce(CCurrencyManagerBase? wallet)
    {
        var entry = CurrentResourceEntry;
        // Consume both tests and pays, so it stands last: without an entry or a wallet nothing is
        // charged.
        if (entry == null || wallet == null || !wallet.Consume(entry.ResourceCurrencyType, entry.ResourcePrice)) return;
        var clone = CEngineUtil.CloneFromPool(entry.ResourceObject, true);
        var marker = OwnerEntity?.GetOutputMarker(0);
        if (clone != null && marker != null) clone.Transform.Position = marker.GetRandomPointInsideMarker();
    }
}
