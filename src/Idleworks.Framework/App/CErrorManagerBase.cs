
namespace Idleworks.Framework.App;

/// <summary>
/// Keeps the reasons the current level failed, oldest first, up to <see cref="MaxLevelFailReasonCount"/>; the app root
/// has them sent to analytics when a failable level fails. Reasons from levels that did not fail stay until then.
/// </summary>
public class CErrorManagerBase : Component
{
    public class CLevelFailReason
    {
        public int FailReason;
        public float FailTimeSec;

        public CLevelFailReason() { }

        public CLevelFailReason(int fail_reason, float fail_time_sec)
        {
            FailReason = fail_reason;
            FailTimeSec = fail_time_sec;
        }
    }

    static readonly SingletonSlot<CErrorManagerBase> s_instance = new();

    public static CErrorManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public int MaxLevelFailReasonCount = 10;

    [NonSerialized] public List<CLevelFailReason> FailReasons = new();

    protected override void OnCreated()
    {
        s_instance.Claim(this, keepFirst: true);
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public void AddLevelFailReason(int reason_code, float time_sec)
    {
        // The list keeps the most recent reasons; with a limit of 0 or less nothing is kept.
        if (MaxLevelFailReasonCount <= 0) return;
        while (FailReasons.Count >= MaxLevelFailReasonCount) FailReasons.RemoveAt(0);
        FailReasons.Add(new CLevelFailReason(reason_code, time_sec));
    }

    public void AddLevelFailReason(int reason_code) => AddLevelFailReason(reason_code, EngineTime.UnscaledNow);

    public void SendFailReasonsToAnalyticsAndResetFailReasonList()
    {
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics != null)
            foreach (var r in FailReasons) analytics.LogFailReason(r.FailReason, r.FailTimeSec);
        FailReasons.Clear();
    }

    public void ResetLevelFailReasonList() => FailReasons.Clear();

    public virtual void AddGenericError(int error_code)
    {
    }
}
