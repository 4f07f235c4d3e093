/*
 * Drives the accessor events directly, with no scheduler steps in the tests. A helper or the test
 * builds an event object and hands it its order info; the grant tests then set the waiting state
 * by hand, call the grant and step simulated time until the event has run out. The constructor
 * prepares a pool with a cash template, a registry with an upgrade entry and a recorder of
 * published messages. xUnit creates a new instance for each test case, so this state does not
 * carry over between cases.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.App;

namespace Idleworks.Tests.Factory.Events;

/// <summary>The accessor placement, the cash machine and its pieces, and the two timed boosts.</summary>
public sealed class AccessorEventTests : IDisposable
{
    readonly FactoryRig _rig = new();
    readonly EventRecorder _published = new(CGameSubjects.GlobalEarningMultiplier, CGameSubjects.UpgradableUpgraded);
    SceneObject _cashTemplate = null!;

    public AccessorEventTests()
    {
        _rig.Build("Pool", o =>
        {
            o.AddComponent<CObjectPoolingSystem>();
            var data = o.AddComponent<CProductSpecificDataContainerManager>();
            _cashTemplate = new SceneObject("Cash") { Tag = CProductSpecificItemTags.CashMoney };
            // The template stays switched off and serves only as the source of clones; the tests
            // activate the copies.
            _cashTemplate.SetActive(false);
            var money = _cashTemplate.AddComponent<CCashMachineMoney>();
            money.mRigidbody = _cashTemplate.AddComponent<RigidBody>();
            // Without gravity, nothing pulls down the vertical speed that is read one frame after
            // a throw.
            money.mRigidbody.UseGravity = false;
            money.CollisionCollider = _cashTemplate.AddComponent<BoxCollider>();
            data.CashMoneyTemplate = _cashTemplate;
        });
        // The boost tests expect this entry's count to stay 0. It has to exist for that to mean
        // anything, because a missing entry also reads as 0.
        _rig.Registry.CommonEntries = new[] { new CCommonDataEntry { DataId = EDataId.AnUpgrade } };
        _published.Attach();
    }

    public void Dispose()
    {
        _published.Detach();
        _rig.Dispose();
    }

    static readonly Vector3 Walk = new(0f, 0f, 5f);

    /// <summary>
    /// Both distance limits are exclusive: 5 and 15 fail, 14.9 passes. Sideways, (5.9, 8) lies
    /// about 36.4 degrees off the walk and passes, while (7, 8) lies about 41 degrees off and
    /// fails. A zero or nearly zero walk has no usable direction, so nothing is visible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f, 5f, true)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, 15f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, 14.9f, 0f, 0f, 5f, true)]
    [InlineData(5.9f, 0f, 8f, 0f, 0f, 5f, true)]
    [InlineData(7f, 0f, 8f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 0.000001f, false)]
    public void A_point_is_visible_5_to_15_m_ahead_within_37_degrees_of_the_walk(float px, float py, float pz, float vx, float vy, float vz, bool visible) =>
        Assert.Equal(visible, CAccessorPlacement.GetIsVisible(Vector3.Zero, new Vector3(vx, vy, vz), new Vector3(px, py, pz)));

    /// <summary>
    /// With IsSlaveDecidesFinish set, the machine is expected to go idle and switch itself off, as
    /// the tests never call its end. The delivers_itself flag decides whether it throws the reward
    /// as pieces.
    /// </summary>
    CCashMachine AddCashMachine(int reward, bool delivers_itself)
    {
        CCashMachine cash = null!;
        _rig.Build("Cash machine", o =>
        {
            cash = o.AddComponent<CCashMachine>();
            cash.Machine = new SceneObject("Machine", o.Transform);
            cash.Accessor = new SceneObject("Accessor", o.Transform);
        });
        cash.SetEventInfo(new CSpecialEventOrderInfo { RewardWhenGranted = reward, IsSlaveDeliversReward = delivers_itself, IsSlaveDecidesFinish = true });
        return cash;
    }

    /// <summary>
    /// The template carries the same component, so it is left out by reference; pieces that are
    /// switched off are left out too.
    /// </summary>
    List<CCashMachineMoney> ThrownPieces() =>
        SceneObject.FindAllOfType<CCashMachineMoney>().Where(m => m.Owner != _cashTemplate && m.Owner.ActiveSelf).ToList();

    /// <summary>
    /// The reward is split into 20s with any remainder as the last piece: 110 gives five 20s and a
    /// 10, and 15 gives a single 15. A reward of 0, or one the machine does not deliver itself,
    /// throws nothing.
    /// </summary>
    [Theory]
    [InlineData(100, true, new[] { 20, 20, 20, 20, 20 })]
    [InlineData(110, true, new[] { 20, 20, 20, 20, 20, 10 })]
    [InlineData(15, true, new[] { 15 })]
    [InlineData(200, false, new int[0])]
    [InlineData(0, true, new int[0])]
    public void The_granted_machine_throws_pieces_that_add_up_to_the_reward_exactly(int reward, bool delivers_itself, int[] values)
    {
        var cash = AddCashMachine(reward, delivers_itself);
        cash.CashMachineState = CCashMachine.ECacheMachineState.WaitAccess;
        cash.Granted();
        Assert.True(cash.Machine!.ActiveSelf);
        _rig.Host.StepFrames(1);
        // Every piece leaves the machine upward.
        Assert.All(ThrownPieces(), p => Assert.True(p.mRigidbody!.Velocity.Y >= 0f));
        _rig.Host.StepSeconds(2f);

        var pieces = ThrownPieces();
        // The values are compared in order, so the remainder has to come last.
        Assert.Equal(values, pieces.Select(p => p.GetCashValue()).ToArray());
        Assert.False(cash.Owner.ActiveSelf);
        Assert.False(cash.GetIsGranted());
        Assert.Equal(CCashMachine.ECacheMachineState.Idle, cash.CashMachineState);
    }

    [Fact]
    public void A_piece_is_collectable_two_seconds_after_each_throw_and_only_once()
    {
        var piece = CEngineUtil.CloneFromPool(_cashTemplate, true)!.GetComponent<CCashMachineMoney>()!;
        Assert.False(piece.GetIsCollectable());
        piece.Throw();
        _rig.Host.StepSeconds(1.9f);
        Assert.False(piece.GetIsCollectable());
        _rig.Host.StepSeconds(0.2f);
        Assert.True(piece.GetIsCollectable());
        // Starting the collection blocks a second one, and it also makes the body kinematic and
        // turns the collider off.
        piece.SetIsCollectStarted(true);
        Assert.False(piece.GetIsCollectable());
        Assert.True(piece.mRigidbody!.IsKinematic);
        Assert.False(piece.CollisionCollider!.Enabled);

        // Going back to the pool must undo the collected state, or the next use of the piece would
        // start frozen and without contacts.
        CEngineUtil.DestroyRepoolable(piece.Owner);
        Assert.False(piece.GetIsCollectable());
        Assert.False(piece.mRigidbody.IsKinematic);
        Assert.True(piece.CollisionCollider.Enabled);
        piece.Owner.SetActive(true);
        // Waiting more than two seconds after reactivation changes nothing, which shows that the
        // delay counts from the throw and not from the moment the piece is switched on.
        _rig.Host.StepSeconds(2.05f);
        Assert.False(piece.GetIsCollectable());
        piece.Throw();
        _rig.Host.StepSeconds(1.9f);
        Assert.False(piece.GetIsCollectable());
        _rig.Host.StepSeconds(0.2f);
        Assert.True(piece.GetIsCollectable());
    }

    [Fact]
    public void Leaving_the_cash_machine_accessor_clears_the_contact()
    {
        var cash = AddCashMachine(100, true);
        var player = new SceneObject("Player") { Tag = CProductSpecificItemTags.MainPlayer };
        var collider = player.AddComponent<SphereCollider>();
        // The contact is reported straight through the listener interface, so no physics step is
        // needed. The player tag is set as it would be on the real player.
        ITriggerListener listener = cash;
        listener.OnTriggerEntered(collider);
        Assert.True(cash.GetIsCompleted());
        listener.OnTriggerExited(collider);
        Assert.False(cash.GetIsCompleted());
    }

    /// <summary>
    /// Holds the whole publishing history in order, so comparing it with an exact array also
    /// catches repeated or extra messages.
    /// </summary>
    float[] Multipliers() => _published.Of<CGlobalEarningMultiplierArgs>(CGameSubjects.GlobalEarningMultiplier).Select(a => a.Multiplier).ToArray();
    int Upgrades => _rig.Registry.GetDataRegistryEntry((int)EDataId.AnUpgrade)?.Count ?? 0;

    CEarningBoost AddEarningBoost(float after_grant)
    {
        CEarningBoost boost = null!;
        _rig.Build("Earning boost", o =>
        {
            boost = o.AddComponent<CEarningBoost>();
            boost.Accessor = new SceneObject("Accessor", o.Transform);
        });
        boost.SetEventInfo(new CSpecialEventOrderInfo { DurationAfterGrant = after_grant, IsSlaveDecidesFinish = true });
        return boost;
    }

    [Fact]
    public void The_earning_boost_doubles_earnings_from_its_grant_to_its_end_without_counting_upgrades()
    {
        var earning = _rig.AddUpgradable(EUpgradeItemType.Earning, 1f, 3f);
        var boost = AddEarningBoost(30f);
        _rig.Host.StepFrames(2);
        boost.EarningBoostState = CEarningBoost.EEarningBoostMachineState.WaitAccess;
        boost.Granted();
        Assert.Equal(new[] { 2f }, Multipliers());
        float granted = EngineTime.Now;
        // Stops just short of the 30 seconds, then goes on frame by frame to find the end; the 0.1
        // s of tolerance leaves room for whole frames.
        _rig.Host.StepSeconds(29.9f);
        Assert.True(boost.GetIsGranted());
        while (boost.GetIsGranted()) _rig.Host.StepFrames(1);
        Assert.InRange(EngineTime.Now - granted, 30f, 30.1f);
        Assert.Equal(new[] { 2f, 1f }, Multipliers());
        Assert.False(boost.Owner.ActiveSelf);
        // The upgradable is announced once at the grant and once at the end, although its level
        // was never bought up, hence the upgrade count of 0.
        Assert.Equal(2, _published.Of<CUpgradableObserverArgs>(CGameSubjects.UpgradableUpgraded).Count(a => a.Upgradable == earning));
        Assert.Equal(0, Upgrades);
    }

    [Fact]
    public void An_earning_boost_ended_without_a_grant_still_resets_the_multiplier()
    {
        _rig.AddUpgradable(EUpgradeItemType.Earning, 1f, 3f);
        var boost = AddEarningBoost(30f);
        // No 2 was published before this, yet the end still sends 1 and announces the upgradable,
        // so listeners are back at normal whichever way the event closes.
        boost.End();
        Assert.Equal(new[] { 1f }, Multipliers());
        Assert.Single(_published.Of<CUpgradableObserverArgs>(CGameSubjects.UpgradableUpgraded));
    }

    [Fact]
    public void During_a_machine_boost_machines_run_at_the_maximum_and_return_to_their_level_at_the_end()
    {
        // The speed runs from 1 to 3 over the levels. The upgradable stays at its first level, so
        // reading 3 during the boost comes from the booster and not from an upgrade.
        var speed = _rig.AddUpgradable(EUpgradeItemType.MachineSpeed, 1f, 3f, maxLevel: 3);
        CMachineBooster boost = null!;
        _rig.Build("Booster", o =>
        {
            boost = o.AddComponent<CMachineBooster>();
            boost.Machine = new SceneObject("Machine", o.Transform);
            boost.Accessor = new SceneObject("Accessor", o.Transform);
        });
        boost.SetEventInfo(new CSpecialEventOrderInfo { DurationAfterGrant = 30f, IsSlaveDecidesFinish = true });
        _rig.Host.StepFrames(2);
        Assert.Equal(1f, CMachineBooster.GetMachineSpeed(speed));

        boost.BoosterState = CMachineBooster.EBoosterState.WaitAccess;
        boost.Granted();
        Assert.True(boost.Machine!.ActiveSelf);
        Assert.Equal(3f, CMachineBooster.GetMachineSpeed(speed));
        // One second more than the boost lasts, so it has ended by itself before the speed is read
        // again.
        _rig.Host.StepSeconds(31f);
        Assert.False(boost.GetIsGranted());
        Assert.Equal(1f, CMachineBooster.GetMachineSpeed(speed));
        Assert.Equal(2, _published.Of<CUpgradableObserverArgs>(CGameSubjects.UpgradableUpgraded).Count(a => a.Upgradable == speed));
        Assert.Equal(0, Upgrades);
    }
}
