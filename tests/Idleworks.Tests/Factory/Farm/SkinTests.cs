/*
 * Checks which of eight part objects CProductSpecificSkinController leaves active and which skin
 * number is saved under MainSkinKey. Dressed builds an EconomyRig around the controller; every
 * test steps the host once before it sends anything, then reads Shown or Saved. Clicks and
 * purchases arrive as CSOA messages rather than direct calls, and a host step follows each before
 * the result is read. Passing one rig's store to a second Dressed plays a restart.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Skins;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Farm;

public class SkinTests
{
    /// <summary>A player model with one part per skin and the controller that dresses it.</summary>
    sealed class Dressed : IDisposable
    {
        public readonly EconomyRig Rig;
        public CProductSpecificSkinController Controller { get; private set; } = null!;
        /// <summary>
        /// Part i belongs to the skin whose ESkinType value is i, so an index in Shown can be
        /// compared directly with a saved skin number.
        /// </summary>
        public readonly SceneObject[] Parts = new SceneObject[8];

        public Dressed(IPreferenceStore? store = null)
        {
            Rig = EconomyRig.Create(store: store);
            for (int i = 0; i < Parts.Length; i++) Parts[i] = new SceneObject("Part" + i);
            Rig.Build("Player", o =>
            {
                var c = o.AddComponent<CProductSpecificSkinController>();
                c.AllSkins = Parts;
                c.Skins = Enumerable.Range(0, 8)
                    .Select(i => new CProductSpesificSkin { SkinType = (ESkinType)i, Parts = new SceneObject?[] { Parts[i] } }).ToArray();
                Controller = c;
            });
        }

        /// <summary>
        /// Lists every active part, so a skin that was not taken off shows up as an extra entry:
        /// Santa left on under the cowboy would give 3 and 5.
        /// </summary>
        public int[] Shown => Enumerable.Range(0, 8).Where(i => Parts[i].ActiveSelf).ToArray();

        /// <summary>
        /// The fallback of -99 tells "nothing saved" apart from the default skin, which is saved as
        /// 0.
        /// </summary>
        public int Saved => Rig.Store.GetInt(CSkinControllerBase.MainSkinKey, -99);

        public void Click(EStackableObjectType item)
        {
            // The message carries the item's number, not the skin's; the controller has to
            // translate it, for example item 124 (SkinSanta) to skin 5.
            CSOA.Publish(CGameSubjects.OnShopButtonClicked, new CShopButtonClickObsArgs { ItemType = (int)item });
            Rig.Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_fresh_install_wears_the_default_skin_and_saves_it_before_the_first_step()
    {
        using var d = new Dressed();
        d.Rig.Host.Step();
        Assert.Equal(new[] { 0 }, d.Shown);
        Assert.Equal(0, d.Saved);
    }

    /// <summary>
    /// The rows cover each skin from 0 to 7 once, in an order that does not follow the skin
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(EStackableObjectType.SkinDefault, 0)]
    [InlineData(EStackableObjectType.SkipCowboy, 3)]
    [InlineData(EStackableObjectType.SkinSanta, 5)]
    [InlineData(EStackableObjectType.SkinRainbow, 4)]
    [InlineData(EStackableObjectType.SkinCooker, 2)]
    [InlineData(EStackableObjectType.SkinUS, 6)]
    [InlineData(EStackableObjectType.SkinWizard, 7)]
    [InlineData(EStackableObjectType.SkinCandyHat, 1)]
    public void Clicking_a_skin_item_shows_exactly_its_skin_and_saves_it(EStackableObjectType item, int skin)
    {
        using var d = new Dressed();
        d.Rig.Host.Step();
        // Santa goes on first because a fresh controller already wears skin 0; otherwise the
        // SkinDefault row would pass without the click doing anything.
        d.Click(EStackableObjectType.SkinSanta);
        d.Click(item);
        Assert.Equal(new[] { skin }, d.Shown);
        Assert.Equal(skin, d.Saved);
    }

    [Fact]
    public void A_click_on_an_item_that_is_no_skin_changes_nothing()
    {
        using var d = new Dressed();
        d.Rig.Host.Step();
        d.Click(EStackableObjectType.SkinWizard);
        d.Click(EStackableObjectType.Chocolate);
        Assert.Equal(new[] { 7 }, d.Shown);
        Assert.Equal(7, d.Saved);
    }

    [Fact]
    public void The_saved_skin_is_worn_again_after_a_restart()
    {
        IPreferenceStore store;
        using (var first = new Dressed())
        {
            first.Rig.Host.Step();
            first.Click(EStackableObjectType.SkinRainbow);
            // Only the store is carried over; the first rig is disposed before the second is
            // built, so skin 4 can come from nowhere but the saved value.
            store = first.Rig.Store;
        }
        using var again = new Dressed(store);
        again.Rig.Host.Step();
        Assert.Equal(new[] { 4 }, again.Shown);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(false, true, 5)]
    [InlineData(true, false, 0)]
    public void A_skin_item_dresses_the_player_only_when_it_is_bought_while_the_game_runs(bool owned_at_start, bool bought_now, int shown)
    {
        using var d = new Dressed();
        d.Rig.Host.Step();
        // Every item reports its status at its first step; one owned from an earlier session must not replace the saved skin.
        var santa = d.Rig.AddConfigured<CProductSpecificPurchasable>("Santa", p =>
        {
            p.PurchasableItemType = EStackableObjectType.SkinSanta;
            p.IsPurchased = owned_at_start;
        });
        d.Rig.Host.Step();
        // In the third row the item was owned all along, so this report repeats a known state and
        // the default skin stays on. Only the second row goes from not owned to owned, and only it
        // ends in skin 5.
        santa.IsPurchased = owned_at_start || bought_now;
        CSOA.Publish(CGameSubjects.ShopPurchasableStatus, new CPurchasableObserverArgs { Purchasable = santa });
        d.Rig.Host.Step();
        Assert.Equal(new[] { shown }, d.Shown);
    }
}
