/*
 * Checks what a player gains and spends through the real components on a FactoryRig. The tests
 * build a player from the parts it needs, step the host so these start, call the touch handlers
 * directly, and compare the round's or wallet's balance before and after. The fraction tests rely
 * on a remainder carried from one payment to the next, so the order of their payments matters. The
 * vehicle tests set the agent's velocity by hand, report one trigger contact, and let time pass
 * for the climb.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Player;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>The player's upgrades, coin earnings with their fractions, and the round controller's fractional rewards.</summary>
public class PlayerTests
{
    /// <summary>
    /// The kinds go into the entity's UpgradeItemType, which ties the player to upgradables of
    /// those kinds. The component is captured from inside the build callback, so it is set only
    /// once Build has run that callback.
    /// </summary>
    static CArcadeIdlePlayerBase AddPlayer(FactoryRig rig, params EUpgradeItemType[] kinds)
    {
        CArcadeIdlePlayerBase player = null!;
        rig.Build("Player", o =>
        {
            o.Tag = CProductSpecificItemTags.MainPlayer;
            o.AddComponent<NavAgent>();
            o.AddComponent<CNavmeshBasedMotionController>();
            o.AddComponent<CNavMeshDriver>().UpdatePolicy = Idleworks.Framework.Foundation.EUpdateMethod.UpdatedByHost;
            o.AddComponent<CProductSpecificObjectStack>();
            var entity = o.AddComponent<CProductSpecificEntity>();
            entity.EntityType = EEntityType.MainPlayer;
            entity.UpgradeItemType.AddRange(kinds);
            player = o.AddComponent<CArcadeIdlePlayerBase>();
        });
        return player;
    }

    /// <summary>
    /// A Stack value of 7.9 gives room for 7 items, the fraction being dropped, and leaves the
    /// speed at 5. A Speed value of 6.5 is taken unrounded and leaves the capacity at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(EUpgradeItemType.Stack, 7.9f, 5f, 7)]
    [InlineData(EUpgradeItemType.Speed, 6.5f, 6.5f, int.MaxValue)]
    public void Speed_sets_the_walking_speed_and_any_other_kind_the_whole_stack_capacity(EUpgradeItemType kind, float value, float speed, int capacity)
    {
        using var rig = new FactoryRig();
        rig.AddUpgradable(kind, value, value);
        var player = AddPlayer(rig, kind);
        rig.Host.StepFrames(3);
        Assert.Equal(speed, player.MaxSpeed);
        // The driver holds its own limit, so it must follow the player's or the player would walk
        // at the old speed.
        Assert.Equal(speed, player.NavMeshDriver!.MaxSpeed);
        Assert.Equal(capacity, player.GetObjectStack()!.MaxStackCount);
    }

    /// <summary>
    /// Each coin of 1 is worth 1.5 here. The first pays 1 and keeps 0.5, the second makes 2.0 and
    /// pays 2, the third pays 1 and keeps 0.5 again.
    /// </summary>
    [Fact]
    public void Coins_pay_their_whole_part_with_the_earning_multiplier_and_keep_the_fraction()
    {
        using var rig = new FactoryRig();
        rig.AddUpgradable(EUpgradeItemType.Earning, 1.5f, 1.5f);
        // No kinds are passed, so the earning multiplier applies without being listed on the
        // player's entity.
        var player = AddPlayer(rig);
        rig.Host.StepFrames(2);
        var round = CGameManagerBase.Instance!;
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = round.CoinCollected;
            var coin = new SceneObject("Coin").AddComponent<CCoin>();
            coin.CoinValue = 1;
            player.OnCoinTouched(coin);
            paid.Add(round.CoinCollected - before);
        }
        Assert.Equal(new[] { 1, 2, 1 }, paid);
        Assert.Equal(0.5f, player.TotalCoin, 4);
    }

    [Fact]
    public void A_ticket_that_touches_the_player_again_on_its_way_to_the_counter_pays_once_and_is_pooled_once()
    {
        using var rig = new FactoryRig();
        var template = new SceneObject("TicketTemplate") { Tag = CProductSpecificItemTags.Ticket };
        // The template is switched off so that it is not itself a ticket in play; the pool hands
        // out copies of it.
        template.SetActive(false);
        rig.Build("Pool", o => o.AddComponent<CObjectPoolingSystem>().SourceObjectInfo =
            new[] { new CSourceObjectInfo { SourceObject = template, PoolCount = 2, RepoolCount = 1 } });
        var player = AddPlayer(rig);
        rig.Host.StepFrames(2);
        // The bare rig logs a missing entity registry while it starts; only what follows counts.
        int before = rig.Logs.Errors.Count;
        var ticket = CEngineUtil.CloneFromPool(template, true)!;
        player.OnTriggerEntered(ticket);
        // Ten frames leave the ticket still on its way, so the second touch below meets it in
        // flight.
        rig.Host.StepFrames(10);
        // Rising over the player's head it leaves the player's trigger and may pass through it again.
        player.OnTriggerEntered(ticket);
        rig.Host.StepSeconds(2f);
        Assert.Equal(1, rig.Wallet.GetValue(2));
        // An inactive ticket has gone back to the pool; a second return would show up as an error
        // in the check below.
        Assert.False(ticket.ActiveSelf);
        Assert.Empty(rig.Logs.Errors.Skip(before));
    }

    /// <summary>
    /// The sum runs 0.4, 0.8, 1.2, so only the third reward pays a coin and 0.2 is carried on. The
    /// remainder is compared to four decimals because these floats are not exact.
    /// </summary>
    [Fact]
    public void Fractional_rewards_pay_whole_coins_and_carry_the_rest()
    {
        using var rig = new FactoryRig(round: false);
        var round = rig.Add<CProductSpecificGameManager>("Round");
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = rig.Coins;
            round.TakeReward(0.4f);
            paid.Add(rig.Coins - before);
        }
        Assert.Equal(new[] { 0, 0, 1 }, paid);
        Assert.Equal(0.2f, round.GetRewardRemainder(), 4);
    }
}

/// <summary>Climbing onto a rideable vehicle and off it again.</summary>
public class PlayerVehicleTests
{
    /// <summary>
    /// The limit is set to 1 metre per second below, so a player at 0 gets on and one at 5 is
    /// refused. The last case stands still but has EnterTruckEnabled off, which alone is enough to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(true, 5f, false)]
    [InlineData(false, 0f, false)]
    public void A_player_standing_at_a_vehicle_gets_on_and_one_walking_past_faster_than_its_limit_does_not(bool enabled, float speed, bool rides)
    {
        using var rig = new FactoryRig();
        CArcadeIdlePlayerBase player = null!;
        rig.Build("Player", o =>
        {
            o.AddComponent<NavAgent>();
            o.AddComponent<CNavmeshBasedMotionController>();
            o.AddComponent<CNavMeshDriver>().UpdatePolicy = Idleworks.Framework.Foundation.EUpdateMethod.UpdatedByHost;
            o.AddComponent<CProductSpecificObjectStack>();
            player = o.AddComponent<CArcadeIdlePlayerBase>();
            player.EnterTruckEnabled = enabled;
        });
        CResourceTruckEntityProcessor truck = null!;
        rig.Build("Forklift", o =>
        {
            truck = o.AddComponent<CResourceTruckEntityProcessor>();
            truck.AccessUIControllerEnabled = false;
            truck.MaxPlayerAccessSpeedLimitMetersPerSec = 1f;
        });
        rig.Host.StepFrames(2);
        // The velocity is set after the starting frames and just before the contact, since the
        // contact is judged by the speed at that time.
        player.MotionController!.GetNavMeshAgent()!.Velocity = new Vector3(speed, 0f, 0f);
        player.OnTriggerStayed(truck.Owner);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal(rides, player.GetIsSlave());
        if (!rides) return;
        // Riding switches the player's own driver off, so getting off has to switch it on again
        // and clear CurrentTruck.
        Assert.False(player.NavMeshDriver!.Enabled);

        truck.ExitPlayer(player);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(EPlayerMode.Active, player.GetPlayerMode());
        Assert.True(player.NavMeshDriver.Enabled);
        Assert.Null(player.CurrentTruck);
    }
}
