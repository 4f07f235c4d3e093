/*
 * Extends the base unlock zone in three ways: it hands the chosen data id to the base when
 * created, adds a thrown-note effect on top of the payment, and lets callers switch the zone's
 * visuals. The effect is throttled by RefTime and CurrentRandomDuration, which SpendMoney both
 * reads and renews. The visibility methods leave the cost and the payment untouched.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Level;

/// <summary>
/// The factory's pay-over-time unlock zone: its counter id is one of the game's, it throws notes toward itself while
/// it is being paid, and tutorial steps can show or hide its markings and introduction.
/// </summary>
public class CSpecificEntityUnlocker : CEntityUnlocker
{
    public SceneObject? ExplanationUI;
    public SceneObject? WarningMarker;
    public Collider? UnlockerCollider;
    public List<SceneObject> MarkerVisuals = new();
    public EProductSpecificDataId DataId;
    [NonSerialized] public float RefTime = float.MinValue;
    [NonSerialized] public float CurrentRandomDuration;

    protected override void OnCreated()
    {
        base.OnCreated();
        RawDataId = (int)DataId;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CurrentRandomDuration = CEngineUtil.GetRandomRange(0.03f, 0.05f);
    }

    public override void SpendMoney()
    {
        base.SpendMoney();
        float now = EngineTime.Now;
        // RefTime starts at float.MinValue, so the first payment passes the time test. A cost of
        // 10 or less, read after base.SpendMoney has run, throws no note.
        if (CurrentUnlockCost <= 10 || now - RefTime <= CurrentRandomDuration) return;
        float angle = CEngineUtil.GetRandomRange(0f, MathF.Tau);
        var offset = CEngineUtil.GetRandomRange(0f, 0.5f) * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        CGameManagerBase.Instance?.SpendMoneyAnimated(Transform.Position + offset, 0, 0.4f, 0.07f, null);
        CurrentRandomDuration = CEngineUtil.GetRandomRange(0.005f, 0.03f);
        RefTime = now;
    }

    public void SetMarkerVisualsActive(bool val)
    {
        foreach (var v in MarkerVisuals) v?.SetActive(val);
        // The collider follows the markings, so a hidden zone is not left with an enabled one.
        if (UnlockerCollider != null) UnlockerCollider.Enabled = val;
    }

    public void ActivateIntroductionUI(bool val)
    {
        ExplanationUI?.SetActive(val);
        WarningMarker?.SetActive(val);
    }

    public void ExternallyActivate() => ActivateObjects();
}
