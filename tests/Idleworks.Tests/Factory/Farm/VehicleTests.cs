/*
 * Checks the sums and side effects of the forklift and the hoverboard without riding either: wheel
 * yaw, fork stack size, offer text, ride timer, timeout count and free tickets. WheelYaw and
 * OfferText are static and called directly, while the other tests build components in a
 * ServicesRig of their own. Upgrades and remaining ride time are fed in by calling the handlers by
 * hand, so the order of those calls plays the part of the game's events.
 */
using Idleworks.Factory.Items;
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.App.Services;

namespace Idleworks.Tests.Factory.Farm;

public class VehicleTests
{
    /// <summary>
    /// Unit vector on the ground, measured from +Z towards +X: 0 gives (0, 0, 1), 90 gives (1, 0,
    /// 0), and negative angles point left.
    /// </summary>
    static Vector3 Heading(float deg_right) => new(MathF.Sin(deg_right * MathF.PI / 180f), 0f, MathF.Cos(deg_right * MathF.PI / 180f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-30f, -30f)]
    [InlineData(10f, 10f)]
    [InlineData(90f, 45f)]
    [InlineData(-120f, -45f)]
    public void The_wheels_turn_by_the_heading_s_angle_to_the_right_or_left_up_to_their_lock(float heading_right, float yaw)
    {
        // The heading is made three times longer and raised by 2, so the yaw must depend on its
        // ground direction only. Past the lock the angle is cut to 45 with its sign kept, as in
        // -120 to -45.
        Assert.Equal(yaw, CProductSpecificResourceTruck.WheelYaw(Heading(heading_right) * 3f + new Vector3(0, 2, 0), Vector3.UnitZ), 2);
    }

    /// <summary>An upgradable whose value is set by the test.</summary>
    sealed class FixedUpgradable : CUpgradableObjectBase
    {
        public float Value;
        public override float GetValue() => Value;
        /// <summary>
        /// Left empty, so the ItemType a test writes is not replaced here.
        /// </summary>
        public override void SetItemType() { }
    }

    [Theory]
    [InlineData(EUpgradeItemType.Forklift, 12.6f, 12)]
    [InlineData(EUpgradeItemType.CandyBus, 12.6f, 4)]
    public void The_forklift_upgrade_sets_the_fork_stack_to_its_whole_value_and_other_upgrades_leave_it(EUpgradeItemType kind, float value, int size)
    {
        using var rig = ServicesRig.Create();
        var truck = rig.Build("Forklift", o =>
        {
            // A starting size of 4 that neither upgrade value produces, so an untouched stack can
            // be told from a changed one.
            o.AddComponent<CProductSpecificObjectStack>().MaxStackCount = 4;
            o.AddComponent<CProductSpecificResourceTruck>();
        }).GetComponent<CProductSpecificResourceTruck>()!;
        var upgradable = rig.Add<FixedUpgradable>("Upgrade");
        upgradable.ItemType = (int)kind;
        upgradable.Value = value;
        // Both ways in are tested, the first report and a later upgrade. The fraction is dropped,
        // not rounded: 12.6 gives 12 and 20.9 gives 20, where rounding would give 13 and 21.
        truck.OnUpgradableInit(upgradable);
        Assert.Equal(size, truck.ObjectStack!.MaxStackCount);
        upgradable.Value = 20.9f;
        truck.OnUpgradableUpgraded(upgradable);
        Assert.Equal(kind == EUpgradeItemType.Forklift ? 20 : 4, truck.ObjectStack!.MaxStackCount);
    }

    /// <summary>
    /// 2.5 and 3.5 both lie on a half and go to the even neighbour, 2 and 4; rounding halves up
    /// would offer 3 seconds for the first.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "Use for 2 Seconds")]
    [InlineData(3.5f, "Use for 4 Seconds")]
    [InlineData(10f, "Use for 10 Seconds")]
    public void The_hoverboard_offers_its_ride_in_whole_seconds_halves_to_even(float duration, string text)
    {
        Assert.Equal(text, CHoverboardEntityProcessor.OfferText(duration));
    }

    [Fact]
    public void A_timed_hoverboard_ride_shows_its_time_and_counts_one_timeout_when_it_runs_out()
    {
        using var rig = ServicesRig.Create();
        CDataRegistryManager registry = null!;
        rig.Build("App", o =>
        {
            registry = o.AddComponent<CDataRegistryManager>();
            registry.CommonEntries = new[] { new CCommonDataEntry { DataId = (EDataId)(int)EProductSpecificDataId.HoverUsageTimeout } };
        });
        CTimerUIController timer = null!;
        rig.Build("Hud", o =>
        {
            var hud = o.AddComponent<CProductSpecificGamePlayUI>();
            timer = new SceneObject("HoverTimer", o.Transform).AddComponent<CTimerUIController>();
            timer.FeverTimerText = new SceneObject("Text", timer.Transform).AddComponent<UiText>();
            hud.HoverboardUIController = timer;
        });
        var board = rig.Build("Hoverboard", o => o.AddComponent<CHoverboardEntityProcessor>()).GetComponent<CHoverboardEntityProcessor>()!;
        rig.Host.Step();
        // A missing entry reads as -1, so the check for 0 below also proves that the counter is
        // registered.
        int Timeouts() => registry.GetDataRegistryEntry((int)EProductSpecificDataId.HoverUsageTimeout)?.Count ?? -1;

        // The frames of a ride's end: time left, the last frame past the end, then the rider put out.
        foreach (float left in new[] { 65f, 0.4f, -0.01f })
        {
            board.OnRemaingTime(left);
            Assert.Equal(left > 0f, timer.Owner.ActiveSelf);
        }
        // The frame at -0.01 has hidden the timer but must not count. Only the closing call with
        // exactly 0 does, so one ride's end adds one timeout and not two.
        Assert.Equal(0, Timeouts());
        board.OnRemaingTime(0f);
        Assert.False(timer.Owner.ActiveSelf);
        Assert.Equal(1, Timeouts());
    }

    [Fact]
    public void The_hoverboard_writes_its_offer_on_its_pay_popup_and_scatters_free_tickets_on_its_points()
    {
        using var rig = ServicesRig.Create();
        var ticket = rig.Host.Runtime.Templates.Create("Ticket");
        ticket.Tag = CProductSpecificItemTags.Ticket;
        rig.Build("Items", o => o.AddComponent<CProductSpecificStackableObjectRegistry>().StackableObjectTemplateInfo =
            new() { new CStackableObjectTemplatePair { ObjectType = EStackableObjectType.Ticket, Template = ticket } });
        // The points differ only in x (0, 1 and 2), so sorting the tickets by x puts them back in
        // the order of the points.
        var points = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject("Point" + i);
            p.Transform.Position = new Vector3(i, 0f, 2f);
            return p.Transform;
        }).ToArray();
        CHoverboardEntityProcessor board = null!;
        UiText description = null!;
        rig.Build("Hoverboard", o =>
        {
            var popup = new SceneObject("Popup", o.Transform).AddComponent<CEntityAccessUIWithCurrencyUIController>();
            description = new SceneObject("Description", popup.Transform).AddComponent<UiText>();
            popup.DescriptionText = description;
            board = o.AddComponent<CHoverboardEntityProcessor>();
            board.EntityAccessUIWithCurrencyUIController = popup;
            board.UsageDurationSec = 30f;
            board.InitialTicketTransform = points;
        });
        rig.Host.Step();
        // No offer text was set by the test; it comes from UsageDurationSec, and the popup holds
        // it after the first step.
        Assert.Equal("Use for 30 Seconds", description.Text);

        board.SpawnFreeTickets();
        // Comparing the whole sequence also fixes the number: one ticket on each of the three
        // points and none elsewhere.
        var scattered = SceneObject.FindAllWithTag(CProductSpecificItemTags.Ticket).Where(t => t != ticket && t.ActiveSelf)
            .Select(t => t.Transform.Position).OrderBy(p => p.X);
        Assert.Equal(points.Select(p => p.Position), scattered);
    }
}
