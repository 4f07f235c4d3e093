/*
 * Puts a player on a short straight spline and hands it upgradable objects directly, without a
 * shop or a saved level. Player builds the scene, and the test then checks that a width upgrade
 * changes the scale over time while an earning upgrade sets the multiplier at once.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Runner;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Tests.UI;

namespace Idleworks.Tests.App.Runner;

/// <summary>The runner's player taking upgrades while it runs.</summary>
public sealed class RunnerUpgradeTests : IDisposable
{
    readonly WidgetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    CProductSpecificPlayerManager Player()
    {
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        new SceneObject("Jobs").AddComponent<CJobRunner>();
        var road = new SceneObject("Road").AddComponent<Spline>();
        road.ControlPoints = new() { Vector3.Zero, new Vector3(0, 0, 10) };
        var runner = new SceneObject("Runner");
        var spline = _rig.Configure<CSplineRunner>(runner, r => r.Splines = new[] { road });
        return _rig.Configure<CProductSpecificPlayerManager>(runner, p => p.SplineRunner = spline);
    }

    [Fact]
    public void The_width_upgrade_springs_the_runner_to_its_multiple_of_its_first_size_and_the_earning_upgrade_sets_the_pay()
    {
        var player = Player();
        // The width is a multiple of the first size, so the scale is fixed at 1 before the first
        // step to make 1.6 the expected end.
        player.Transform.LocalScale = Vector3.One;
        _rig.Step();
        CProductSpecificUpgradableObject Upgradable(EUpgradeItemType kind, float value) =>
            _rig.Configure<CProductSpecificUpgradableObject>(kind.ToString(), u =>
            {
                u.UpgradeItemType = kind;
                u.IsPersistent = false;
                // With equal ends the range yields the given value whatever the upgrade level is.
                u.ResourceProcessingRates = new() { MinVal = value, MaxVal = value };
            });

        player.OnUpgradableUpgraded(Upgradable(EUpgradeItemType.Width, 1.6f));
        // The scale is still on its way after 0.25 s and must have settled exactly on 1.6 after
        // 0.55 s.
        _rig.Seconds(0.25f);
        Assert.NotEqual(1.6f, player.Transform.LocalScale.X);
        _rig.Seconds(0.3f);
        Assert.Equal(new Vector3(1.6f), player.Transform.LocalScale);

        // This goes through the initial-value call and not the upgrade call, and must leave the
        // scale alone.
        player.OnUpgradableInit(Upgradable(EUpgradeItemType.Earning, 3f));
        Assert.Equal(3f, player.EarningMultiplier);
        Assert.Equal(new Vector3(1.6f), player.Transform.LocalScale);
    }
}
