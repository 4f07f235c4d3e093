
namespace Idleworks.Framework.Foundation;

/// <summary>A conditional job that completes on the first update strictly more than <see cref="WaitDurationSec"/> after its start. Never persistent.</summary>
public class CWaitJob : CConditionalJob
{
    public float WaitDurationSec;
    [NonSerialized] public float StartTime;

    protected override void OnCreated()
    {
        SaveEnabled = false;
        LoadEnabled = false;
        base.OnCreated();
    }

    public override bool GetIsEligbleToStart() => base.GetIsEligbleToStart();

    public override void InitOnce() { }

    public override void OnStarted()
    {
        base.OnStarted();
        StartTime = EngineTime.Now;
    }

    public override void OnUpdate()
    {
        if (WaitDurationSec < EngineTime.Now - StartTime) SetCompleteSignalReceived(true);
    }
}
