using System.Numerics;
using Idleworks.Factory.Autopilot;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Whole;

/// <summary>The playthrough's item balance: an item is lost only when nothing holds it for longer than the grace time.</summary>
public sealed class ItemBalanceTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Goods_a_machine_made_and_holds_until_its_belt_takes_them_are_not_lost_while_a_loose_item_is(bool in_machine_output, bool lost)
    {
        CInputOutputMachineEntityProcessor machine = null!;
        using var rig = WorldRig.Create(r => r.AddStation("Machine", Vector3.Zero, 101, outputs: 1, stand_in: false,
            configure: s => machine = s.Entity.Owner.AddComponent<CInputOutputMachineEntityProcessor>()));
        var item = rig.SpawnItem(new Vector3(1f, 0.6f, 0f));
        if (in_machine_output) machine.AddOutput(item.Owner);

        var balance = new ItemBalance();
        balance.Check();
        rig.StepSeconds(ItemBalance.GraceSec + 1f);
        balance.Check();
        Assert.Equal(lost, balance.Faults.Count > 0);
    }

    /// <summary>A player who climbs into a vehicle has its load put away (the stack switched off, the items hidden) until it gets off.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_put_away_while_its_carrier_rides_is_held(bool put_away)
    {
        using var rig = WorldRig.Create();
        var carrier = rig.AddCarrier("Driver", Vector3.Zero);
        rig.Step(2);
        var item = rig.SpawnItem(new Vector3(0f, 1f, 0f));
        Assert.True(carrier.Stack.AddDirectStack(item));
        rig.StepSeconds(1f);
        if (put_away) carrier.Stack.SetEnabled(false);

        var balance = new ItemBalance();
        balance.Check();
        rig.StepSeconds(ItemBalance.GraceSec + 1f);
        balance.Check();
        Assert.Empty(balance.Faults);
    }
}
