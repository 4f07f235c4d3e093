/*
 * Checks where CTicketDropEntityProcessor places tickets when an unlock is announced, and what
 * MoveTicket does to one of them. Drop sets up the ticket pool, the level's second-currency switch
 * and the processor's list of drop points, then steps the host once. Unlock publishes an unlocker
 * holding the given targets and steps again, after which Tickets reads the positions of the active
 * tickets. The template carries the same tag as its copies, so every search has to leave it out.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tickets;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Farm;

public class TicketDropTests
{
    /// <summary>A drop with points for the cow (at x 1) and the farm (at x 2) and a ticket template.</summary>
    sealed class Drop : IDisposable
    {
        public readonly EconomyRig Rig = EconomyRig.Create();
        public readonly SceneObject Template = new("TicketTemplate");

        public Drop(bool second_currency)
        {
            // The tag is set before the pool is built from the template, because the tests later
            // find the pooled tickets by it.
            Template.Tag = CProductSpecificItemTags.Ticket;
            Template.SetActive(false);
            Rig.Build("Pool", o => o.AddComponent<CObjectPoolingSystem>().SourceObjectInfo =
                new[] { new CSourceObjectInfo { SourceObject = Template, PoolCount = 4, RepoolCount = 2 } });
            Rig.AddConfigured<CArcadeIdleLevelProcessor>("Level", l => l.IsSecondCurrencyEnabled = second_currency);
            var cow_point = new SceneObject("CowPoint");
            cow_point.Transform.Position = new Vector3(1, 0, 0);
            var farm_point = new SceneObject("FarmPoint");
            farm_point.Transform.Position = new Vector3(2, 0, 0);
            var late_cow_point = new SceneObject("LateCowPoint");
            late_cow_point.Transform.Position = new Vector3(9, 0, 0);
            Rig.AddConfigured<CTicketDropEntityProcessor>("TicketDrop", d =>
            {
                d.TicketTemplate = Template;
                // Cow is listed twice, at x 1 and x 9, so a lookup that took the last match would
                // be caught. Hoverboard has no entry and serves as the kind without a drop point.
                d.DeliverablePairs = new()
                {
                    new CEntityTransformPair { EntityType = EEntityType.Cow, Tranform = cow_point.Transform },
                    new CEntityTransformPair { EntityType = EEntityType.Farm, Tranform = farm_point.Transform },
                    new CEntityTransformPair { EntityType = EEntityType.Cow, Tranform = late_cow_point.Transform },
                };
            });
            Rig.Host.Step();
        }

        /// <summary>
        /// Puts the entity on a child of the target, so the processor has to look below the target
        /// object to learn its kind.
        /// </summary>
        public SceneObject Target(EEntityType type)
        {
            var target = new SceneObject("Target" + type);
            var child = Rig.Build("Entity" + type, o => o.AddComponent<CProductSpecificEntity>().EntityType = type);
            child.Transform.SetParent(target.Transform, false);
            return target;
        }

        /// <summary>
        /// The message names only the unlocker; the processor gets the targets from its
        /// TargetObjects list, in the order given here.
        /// </summary>
        public void Unlock(params SceneObject[] targets)
        {
            var unlocker = Rig.AddConfigured<CEntityUnlocker>("Unlocker", u =>
                u.TargetObjects = targets.Select(t => new CUnlockableEntityObject { Target = t }).ToList());
            CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, new CUnlockableResourceUnlockedObserverArgs { UnlockableResourceManager = unlocker });
            Rig.Host.Step();
        }

        public Vector3[] Tickets => SceneObject.FindAllWithTag(CProductSpecificItemTags.Ticket).Where(o => o != Template && o.ActiveSelf)
            .Select(o => o.Transform.Position).ToArray();

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Of_two_targets_with_drop_points_the_first_drops_one_ticket_at_the_first_point_of_its_kind()
    {
        using var d = new Drop(second_currency: true);
        // Hoverboard is passed over for lack of a point, Farm takes the drop at x 2, and Cow gets
        // nothing although it has a point: one unlock gives one ticket.
        d.Unlock(d.Target(EEntityType.Hoverboard), d.Target(EEntityType.Farm), d.Target(EEntityType.Cow));
        Assert.Equal(new[] { new Vector3(2, 0, 0) }, d.Tickets);
        // A second unlock adds a ticket at x 1, not x 9, and the count of 2 shows the first ticket
        // is still lying there.
        d.Unlock(d.Target(EEntityType.Cow));
        Assert.Contains(new Vector3(1, 0, 0), d.Tickets);
        Assert.Equal(2, d.Tickets.Length);
    }

    /// <summary>
    /// Each row breaks one condition alone: Hoverboard has the currency but no point, Cow has a
    /// point but no currency.
    /// </summary>
    [Theory]
    [InlineData(true, EEntityType.Hoverboard)]
    [InlineData(false, EEntityType.Cow)]
    public void No_ticket_without_a_drop_point_for_the_kind_or_without_the_second_currency(bool second_currency, EEntityType unlocked)
    {
        using var d = new Drop(second_currency);
        d.Unlock(d.Target(unlocked));
        Assert.Empty(d.Tickets);
    }

    [Fact]
    public void A_ticket_sent_flying_shrinks_on_its_way_and_goes_back_to_its_pool_when_it_arrives()
    {
        using var d = new Drop(second_currency: true);
        d.Unlock(d.Target(EEntityType.Farm));
        // Single also fails the test if the unlock dropped no ticket or more than one.
        var ticket = SceneObject.FindAllWithTag(CProductSpecificItemTags.Ticket).Single(o => o != d.Template && o.ActiveSelf);
        var scale = ticket.Transform.LocalScale;
        CTicketDropEntityProcessor.Instance!.MoveTicket(0.5f, ticket);
        // Halfway through the 0.5 second flight. The wide range of 30 to 70 percent allows for
        // frame steps and does not tie the test to an exact shrinking curve.
        d.Rig.Host.StepSeconds(0.25f);
        Assert.InRange(ticket.Transform.LocalScale.X, scale.X * 0.3f, scale.X * 0.7f);
        // 0.55 seconds in all, just past the end of the flight; a returned ticket shows by being
        // inactive.
        d.Rig.Host.StepSeconds(0.3f);
        Assert.False(ticket.ActiveSelf);
    }
}
