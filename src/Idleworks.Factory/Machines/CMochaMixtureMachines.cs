/*
 * Follows one cup at a time through the base class's filling hooks. CreateOutput takes hold of the
 * new cup and its effect, OnFilling raises the level, and OnFilled puts the lid on, all through
 * the CoffeCup and FillEffect fields. Because the fields hold only the latest cup, CreateOutput
 * has to run before the filling hooks. The count is loaded on creation and saved again with each
 * new output.
 */
using System.Globalization;
using Idleworks.Factory.Items;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Machines;

/// <summary>
/// The mocha line's mixture machine: its output is a coffee cup filled in view, lid on once full. The cups made are
/// counted and saved; the 1st, 11th, 21st … cup is reported to analytics. The MachineSpeed level fraction speeds the
/// input line and shortens the fill and placement times.
/// </summary>
public class CMochaMixtureMachines : CMixtureMachineBase
{
    public const string CountParam = "cnt";

    public CKeys MochaProductionCountKey = new();
    [NonSerialized] public int ProducedMochaCount;
    [NonSerialized] public CCoffeCup? CoffeCup;
    [NonSerialized] public ParticleSystem? FillEffect;

    protected override void OnCreated()
    {
        base.OnCreated();
        MochaProductionCountKey.Load(CountParam, out ProducedMochaCount, 0);
    }

    public override SceneObject? CreateOutput()
    {
        var output = base.CreateOutput();
        // Null when there is no output or it carries no cup; FillEffect is then null too and the
        // filling hooks skip their visuals.
        CoffeCup = output?.GetComponent<CCoffeCup>();
        CoffeCup?.ShowCover(false);
        FillEffect = CoffeCup?.GetFillEffect();
        ProducedMochaCount++;
        if (ProducedMochaCount % 10 == 1)
        {
            string count = ProducedMochaCount.ToString(CultureInfo.InvariantCulture);
            CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent(MochaProductionCountKey.GetKey(), ProducedMochaCount, CountParam, count);
        }
        MochaProductionCountKey.Save(CountParam, ProducedMochaCount);
        return output;
    }

    public override void OnPrefill() => base.OnPrefill();

    public override void OnFilling(float percent)
    {
        base.OnFilling(percent);
        if (CoffeCup == null) return;
        CoffeCup.Fill(percent);
        CoffeCup.ShowInside(true);
        // OnFilling can come many times for one cup; the check keeps a playing effect from being
        // started again.
        if (FillEffect != null && !FillEffect.IsPlaying) FillEffect.Play();
    }

    public override void OnFilled()
    {
        base.OnFilled();
        CoffeCup?.ShowCover(true);
        FillEffect?.Stop();
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyUpgrade(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyUpgrade(upgradable);
    }

    void ApplyUpgrade(CUpgradableObjectBase upgradable)
    {
        float t = Math.Clamp(upgradable.GetTf(), 0f, 1f);
        // Worked out from the initial values, so repeated upgrades do not compound. At t = 0.5 the
        // line runs twice as fast and the times below are three quarters of their initial values;
        // at t = 1 it is three times and one half.
        InputLineSpeedMeterPerSec = InitialValueInputLineSpeedMeterPerSec * (1f + 2f * t);
        FillDurationSec = InitialValueFillDurationSec * (1f - 0.5f * t);
        PostWaitFillDurationSec = InitialValuePostWaitFillDurationSec * (1f - 0.5f * t);
        OutputPlacementDurationSec = InitialValueOutputPlacementDurationSec * (1f - 0.5f * t);
    }
}
