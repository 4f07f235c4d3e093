/*
 * Pins the game's tags, enum values and message subjects to literal values, and checks that
 * components hand them to the framework as plain numbers and names. The component tests build
 * their objects in a FactoryRig and assert without stepping the host, so the copying has to be
 * finished by the time Build returns. Changing an expected number here means changing what
 * existing saves refer to.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>The game's ids as saves, keys and the framework see them, and the bindings that copy them into the framework.</summary>
public class IdentifierTests
{
    /// <summary>
    /// The comparison is case-sensitive, as the "ticket" row shows, and the last row is a tag that
    /// none of the four checks accepts.
    /// </summary>
    [Theory]
    [InlineData("Ticket", true, false)]
    [InlineData("ticket", false, false)]
    [InlineData("CashMoney", false, true)]
    [InlineData("MainPlayer", false, false)]
    public void Tags_match_exactly(string tag, bool ticket, bool cash)
    {
        using var rig = new FactoryRig();
        var o = new SceneObject("Tagged") { Tag = tag };
        Assert.Equal(ticket, CProductSpecificItemTags.GetIsTicket(o));
        Assert.Equal(cash, CProductSpecificItemTags.GetIsCashMoney(o));
        Assert.False(CProductSpecificItemTags.GetIsRefillBot(o));
        Assert.False(CProductSpecificItemTags.GetIsDoughCarrierBot(o));
    }

    [Fact]
    public void Saved_names_and_values_stay_as_written()
    {
        // Counters, analytics names and saved item types are keyed by these names and numbers.
        Assert.Equal(("RefiiJelibonCount", 111), (nameof(EProductSpecificDataId.RefiiJelibonCount), (int)EProductSpecificDataId.RefiiJelibonCount));
        Assert.Equal(51, (int)EProductSpecificDataId.FrokliftUnlocked);
        Assert.Equal((184, 129, 106, 28), ((int)EEntityType.StickCandyRefillBot, (int)EStackableObjectType.SkinCandyHat, (int)EUpgradeItemType.CowMilk, (int)ETutorialJobIds.UnlockRefillTruck));
        // Both names hold the same number, so code that goes by the number cannot tell the two
        // subjects apart.
        Assert.Equal(CProductSpecificGameSubjects.OnCameraChange, CProductSpecificGameSubjects.MachineBoosterGranded);
        Assert.Equal(106, CProductSpecificGameSubjects.MachineBoosterStoped);
    }

    [Fact]
    public void An_entity_registers_with_the_game_kinds_and_an_empty_list_of_upgrade_kinds()
    {
        using var rig = new FactoryRig();
        // The container is made first, so that it is there when the entity registers.
        rig.Add<CEntityContainer>("Entities");
        CProductSpecificEntity entity = null!;
        rig.Build("Machine", o =>
        {
            entity = o.AddComponent<CProductSpecificEntity>();
            entity.EntityType = EEntityType.ChocolateMachine;
        });
        Assert.Equal((106, 0), (entity.GetEntityType(), entity.GetSubEntityType()));
        // With no upgrade kinds configured the framework must receive an empty list, not null.
        Assert.NotNull(entity.UpgradableTypeRaw);
        Assert.Empty(entity.UpgradableTypeRaw!);
        Assert.Same(entity, CEntityContainer.Instance!.FindEntity(0, 106, EEntityQueryArg.Any, 0));
    }

    [Fact]
    public void Decorations_show_only_while_the_onboarding_reports_complete()
    {
        using var rig = new FactoryRig();
        var deco = new SceneObject("Decoration");
        rig.Build("Machine", o => o.AddComponent<CProductSpecificEntity>().Visuals.Add(deco));
        // The decoration is already hidden once the machine is built, before any status has been
        // published.
        Assert.False(deco.ActiveSelf);
        CSOA.Publish(CGameSubjects.TutorialOnboardingStatus, new CTutorialOnboardingStatus(true));
        Assert.True(deco.ActiveSelf);
        // A later "not complete" hides it again: the decoration follows each report and does not
        // stay on after the first.
        CSOA.Publish(CGameSubjects.TutorialOnboardingStatus, new CTutorialOnboardingStatus(false));
        Assert.False(deco.ActiveSelf);
    }

    [Fact]
    public void A_purchasable_is_named_after_its_item_type_and_keeps_its_prices_in_order()
    {
        using var rig = new FactoryRig();
        CProductSpecificPurchasable p = null!;
        rig.Build("Skin", o =>
        {
            p = o.AddComponent<CProductSpecificPurchasable>();
            p.PurchasableItemType = EStackableObjectType.SkinSanta;
            // Gem (1) is added before Dolar (0) on purpose: a list sorted by id would come out as
            // 0, 1 and fail the check below.
            p.PurchaseCostEntries.Add(new CProductSpecificPurchaseCost { CurrenyId = EProductSpecificCurrenyId.Gem });
            p.PurchaseCostEntries.Add(new CProductSpecificPurchaseCost { CurrenyId = EProductSpecificCurrenyId.Dolar });
        });
        // The test sets only the item type; both the name and the number 124 have to be derived
        // from it.
        Assert.Equal(("SkinSanta", 124), (p.ItemName, p.GetItemType()));
        Assert.Equal(new[] { 1, 0 }, p.PurchaseCostList.Select(c => c.CurrencyId));
    }
}
