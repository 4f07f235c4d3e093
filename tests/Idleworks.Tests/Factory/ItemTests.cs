/*
 * Exercises factory items, stacks and markers on small scenes that each test builds for itself
 * with a FactoryRig. Items come from one helper, which adds the component, sets its type and gives
 * a dough bucket the child that its filling scales. The tests then call the bucket, stack or
 * marker directly and read the result back, with frames stepped just for the max label. No state
 * passes between tests, since each makes its own rig and disposes it at the end.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>Dough buckets' fillings, the game stack's questions and its stack-full label, and the markers' admission.</summary>
public class ItemTests
{
    /// <summary>
    /// The item is assigned inside the Build callback and returned straight after, so this relies
    /// on Build running the callback before it returns. The type parameter picks the class and the
    /// argument picks the type value, which lets a test pair a base class with a specific type.
    /// </summary>
    static T Item<T>(FactoryRig rig, EStackableObjectType type) where T : CProductSpecificStackableObject, new()
    {
        T item = null!;
        rig.Build(type.ToString(), o =>
        {
            item = o.AddComponent<T>();
            item.StackableObjectType = type;
            if (item is CDoughBase dough)
            {
                var inside = new SceneObject("Inside", o.Transform);
                // The uneven scale shows that filling multiplies the bucket's own size instead of
                // setting a uniform one: at factor 0.7 the result must be (1.4, 0.7, 1.4).
                inside.Transform.LocalScale = new Vector3(2f, 1f, 2f);
                dough.Inside = inside;
            }
        });
        return item;
    }

    /// <summary>
    /// The expected factor is 0.4 plus 0.6 times the percentage, held between 0 and 100. So 50
    /// gives 0.4 + 0.3 = 0.7, 150 stops at 1 and -20 stops at 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(50f, 0.7f)]
    [InlineData(100f, 1f)]
    [InlineData(150f, 1f)]
    [InlineData(-20f, 0.4f)]
    public void A_bucket_fills_from_two_fifths_of_its_size_to_its_full_size(float percent, float factor)
    {
        using var rig = new FactoryRig();
        var dough = Item<CJelibonDough>(rig, EStackableObjectType.JelibonDough);
        Assert.False(dough.Inside!.ActiveSelf);
        dough.Fill(percent);
        // Compares by distance because the scaled floats may differ in their last digits; the
        // actual scale is the failure message.
        Assert.True(Vector3.Distance(new Vector3(2f * factor, factor, 2f * factor), dough.Inside.Transform.LocalScale) < 1e-5f, dough.Inside.Transform.LocalScale.ToString());
    }

    [Fact]
    public void A_saved_bucket_comes_back_full_and_an_emptied_one_goes_back_to_its_pool_empty_and_hidden()
    {
        using var rig = new FactoryRig();
        var registry = rig.Add<CProductSpecificStackableObjectRegistry>("Items");
        var dough = Item<CJelibonDough>(rig, EStackableObjectType.JelibonDough);
        // Calling the registry's clone hook by hand takes the place of a restore. No Fill call
        // precedes it, so the hook itself must show the filling at its full (2, 1, 2).
        registry.OnObjectCloned(dough);
        Assert.True(dough.Inside!.ActiveSelf);
        Assert.Equal(new Vector3(2f, 1f, 2f), dough.Inside.Transform.LocalScale);
        // Repooling must work for a bucket with a null argument. Empty means two fifths of the
        // size, not zero: 2 × 0.4 = 0.8 and 1 × 0.4 = 0.4.
        dough.OnRepooled(null!);
        Assert.False(dough.Inside.ActiveSelf);
        Assert.Equal(new Vector3(0.8f, 0.4f, 0.8f), dough.Inside.Transform.LocalScale);
    }

    [Theory]
    [InlineData(EStackableObjectType.Bonibon, false, false, true)]
    [InlineData(EStackableObjectType.Chocolate, false, false, true)]
    [InlineData(EStackableObjectType.Buuter, true, false, false)]
    [InlineData(EStackableObjectType.StickCandyDough, false, true, false)]
    public void The_stack_tells_ingredients_doughs_and_end_products(EStackableObjectType type, bool ingredient, bool dough, bool end)
    {
        using var rig = new FactoryRig();
        CProductSpecificObjectStack stack = null!;
        rig.Build("Carrier", o => stack = o.AddComponent<CProductSpecificObjectStack>());
        // The item goes straight into the list, past Add and its capacity check. It is of the base
        // class even for the dough row, so the answers have to come from the type value and not
        // from the class.
        stack.Stack.Add(Item<CProductSpecificStackableObject>(rig, type));
        Assert.Equal((ingredient, dough, end), (stack.GetObjectStackHasIngredient(), stack.GetStackHasDough(), stack.GetStackHasEndProduct()));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_players_full_stack_shows_the_max_label_and_one_item_less_hides_it(bool master, bool shown)
    {
        using var rig = new FactoryRig();
        CMaxTextUI label = null!;
        rig.Build("Label", o => label = o.AddComponent<CMaxTextUI>());
        rig.Build("HUD", o => o.AddComponent<CProductSpecificGamePlayUI>().MaxTextUI = label);
        CProductSpecificObjectStack stack = null!;
        rig.Build("Player", o =>
        {
            o.Tag = CProductSpecificItemTags.MainPlayer;
            stack = o.AddComponent<CProductSpecificObjectStack>();
            stack.MaxStackCount = 5;
            stack.MaxTextShowMasterControl = master;
            stack.StackStartTransform = o.Transform;
        });
        rig.Host.Step();
        // Four of the five places are filled first, to prove that the label stays hidden until the
        // stack is really full.
        for (int i = 0; i < 4; i++) Assert.True(stack.Add(Item<CCocoa>(rig, EStackableObjectType.Cocoa)));
        Assert.False(label.Owner.ActiveSelf);
        Assert.True(stack.Add(Item<CCocoa>(rig, EStackableObjectType.Cocoa)));
        Assert.Equal(shown, label.Owner.ActiveSelf);
        // Going from five items to four has to hide the label at once, with no frame stepped in
        // between.
        stack.RemoveAt(0);
        Assert.False(label.Owner.ActiveSelf);
    }

    [Fact]
    public void A_full_machine_marker_refuses_every_type_while_a_full_shop_marker_still_takes_its_own()
    {
        using var rig = new FactoryRig();
        CProductSpecificMarker machine = null!;
        CCandyShopMarker shop = null!;
        // Both markers get the same one-cell grid, allowed type and limit of one, so a different
        // answer later can come from nothing but their classes.
        foreach (var name in new[] { "Machine", "Shop" })
            rig.Build(name, o =>
            {
                var placer = o.AddComponent<CGridPlacer>();
                placer.ColumnCount = 1;
                placer.RowCount = 1;
                if (name == "Machine")
                {
                    machine = o.AddComponent<CProductSpecificMarker>();
                    machine.AllowedComponentTypes.Add(EStackableObjectType.Chocolate);
                    machine.IsObjectCountLimitEnabled = true;
                    machine.MaxObjectCount = 1;
                }
                else
                {
                    shop = o.AddComponent<CCandyShopMarker>();
                    shop.AllowedComponentTypes.Add(EStackableObjectType.Chocolate);
                    shop.IsObjectCountLimitEnabled = true;
                    shop.MaxObjectCount = 1;
                }
            });
        Assert.True(machine.CanProcess(103));
        Assert.False(machine.CanProcess(105));
        // One chocolate in each placer reaches the limit of one. From here the machine refuses the
        // 103 it accepted while empty.
        machine.GetObjectPlacer()!.AddObjectExternal(Item<CChocolate>(rig, EStackableObjectType.Chocolate));
        shop.GetObjectPlacer()!.AddObjectExternal(Item<CChocolate>(rig, EStackableObjectType.Chocolate));
        Assert.False(machine.CanProcess(103));
        Assert.True(shop.CanProcess(103));
        // The shop marker ignores the count but still filters by type, so 105 stays refused.
        Assert.False(shop.CanProcess(105));
    }

    [Fact]
    public void A_station_marker_shows_FREE_or_its_stations_price()
    {
        using var rig = new FactoryRig();
        rig.Add<CEntityContainer>("Entities");
        CProductSpecificMarker marker = null!;
        rig.Build("Pad", o =>
        {
            o.AddComponent<CProductSpecificEntity>().EntityType = EEntityType.BonibonResourceRefille;
            o.AddComponent<CItemPurchaseProcessor>().PurchaseCost = 15;
            // The marker sits on a child of the pad that holds the cost, and the test sets no link
            // between them, so the marker has to find the price of 15 by itself.
            var spot = new SceneObject("Spot", o.Transform);
            spot.AddComponent<CGridPlacer>();
            marker = spot.AddComponent<CProductSpecificMarker>();
            marker.MarkerText = new SceneObject("Text", spot.Transform).AddComponent<UiText>();
        });
        marker.SetAsFree(true);
        Assert.Equal("FREE", marker.GetMarkerText());
        marker.SetAsFree(false);
        Assert.Equal("15", marker.GetMarkerText());
    }
}
