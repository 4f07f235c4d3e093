/*
 * Checks how a money pile stores, shows, pays out and restores its notes. Pile builds a street
 * with one pile, and each test adds notes, then draws them either by calling the marker's stay
 * handler or by walking a player onto it. A note is worth 5 coins, at most ten are visible, and
 * the rest are only a count, so the tests compare visible notes, hidden notes and coins together.
 * Payment takes frames, so coins are read only after stepping.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class MoneyPileTests
{
    /// <summary>
    /// Returns the pile after one stepped frame. The caller owns the street and must dispose it;
    /// passing the store of an earlier street plays a restart.
    /// </summary>
    static (ShopStreet Street, CMoneyStack Pile) Pile(int coins = 0, IPreferenceStore? store = null, Action<CMoneyStack>? setup = null)
    {
        var street = new ShopStreet(coins, store);
        street.Rig.Add<CGameplayUIBase>("Hud");
        var pile = street.AddPile("Pile", new Vector3(0f, 0f, 6f), setup: setup);
        street.Host.Step();
        return (street, pile);
    }

    [Fact]
    public void Notes_beyond_the_visible_ten_are_kept_hidden_and_the_marker_shows_the_whole_amount()
    {
        var (street, pile) = Pile();
        using var _ = street;

        pile.AddMoneyToStack(15);
        street.Host.Step();

        // 15 notes split into 10 visible and 5 hidden, and the amount covers both: 15 × 5 = 75.
        Assert.Equal((10, 5, 75), (pile.GetMoneyCount(), pile.CurrentNonAppearedMoneyCount, pile.GetMoneyAmount()));
        Assert.Equal("75", pile.InputMarker!.GetMarkerText());
        Assert.All(pile.InputMarker.GetObjectPlacer()!.GetPlacedObjects(), n => Assert.False(n.GetIsObjectReadyForStacking()));
        // An amount turns into whole notes: 24 / 5 gives 4 and the remainder of 4 coins is
        // dropped. The pile already shows ten, so the hidden count goes from 5 to 9.
        pile.AddMoneyToStackByMoneyAmount(24);
        Assert.Equal(9, pile.CurrentNonAppearedMoneyCount);
    }

    // One note drawn from a pile of (visible + 1, hidden): its payment folds in a share of the hidden notes.
    [Theory]
    [InlineData(3, 5, 3, 3)]
    [InlineData(2, 5, 3, 3)]
    [InlineData(2, 3, 3, 1)]
    [InlineData(0, 4, 2, 3)]
    [InlineData(4, 0, 1, 0)]
    [InlineData(1, 9, 10, 0)]
    public void A_drawn_note_pays_for_itself_and_a_share_of_the_hidden_notes(int visible, int hidden, int notesPaid, int hiddenLeft)
    {
        var (street, pile) = Pile();
        using var _ = street;
        pile.AddMoneyToStack(visible + 1);
        // Set directly, because a pile of fewer than ten visible notes would not hide notes by
        // itself.
        pile.CurrentNonAppearedMoneyCount = hidden;
        var player = new SceneObject("Player") { Tag = CItemTags.Player };

        pile.ProcessInputMarkerStay(pile.InputMarker!, player);
        street.Host.StepSeconds(0.3f);

        // Each paid note brings 5 coins, so the row (3, 5) ends with 15 coins and 3 hidden notes.
        Assert.Equal((notesPaid * 5, hiddenLeft), (street.Rig.Coins, pile.CurrentNonAppearedMoneyCount));
        Assert.Equal(visible, pile.GetMoneyCount());
    }

    [Fact]
    public void The_earning_multiplier_pays_whole_coins_per_note_and_only_the_main_player_draws()
    {
        var (street, pile) = Pile();
        using var _ = street;
        pile.AddMoneyToStack(2);
        pile.EarningMultiplier = 1.5f;

        pile.ProcessInputMarkerStay(pile.InputMarker!, new SceneObject("Bot"));
        street.Host.StepSeconds(0.3f);
        Assert.Equal((0, 2), (street.Rig.Coins, pile.GetMoneyCount()));

        // Two stays with no frame between them still pay for one note within 0.3 seconds: 5 × 1.5
        // = 7.5, cut to 7 coins.
        pile.ProcessInputMarkerStay(pile.InputMarker!, new SceneObject("Player") { Tag = CItemTags.Player });
        pile.ProcessInputMarkerStay(pile.InputMarker!, new SceneObject("Player") { Tag = CItemTags.Player });
        street.Host.StepSeconds(0.3f);
        Assert.Equal(7, street.Rig.Coins);
    }

    [Fact]
    public void The_player_standing_on_the_pile_collects_every_note_and_a_restart_keeps_what_was_left()
    {
        IPreferenceStore store;
        var (street, pile) = Pile();
        using (street)
        {
            var player = KeyboardPlayer.Add(Vector3.Zero, floor: false);
            pile.AddMoneyToStack(40);
            street.Host.Step();
            // The saved number is the whole pile, 10 visible plus 30 hidden notes.
            Assert.Equal(40, street.Rig.Store.GetInt("moneypile_70_notes"));

            player.WalkZ(street.Host, 5.5f);
            street.Host.StepSeconds(1.5f);

            Assert.Equal(200, street.Rig.Coins);
            Assert.Equal((0, 0), (pile.GetMoneyCount(), pile.CurrentNonAppearedMoneyCount));
            Assert.Equal("", pile.InputMarker!.GetMarkerText());

            pile.AddMoneyToStack(13);
            // No frame runs between adding the 13 notes and disposing the street, so the pile must
            // store its count without waiting for one.
            store = street.Rig.Store;
        }
        var (again, restored) = Pile(store: store);
        using (again)
        {
            Assert.Equal((10, 3), (restored.GetMoneyCount(), restored.CurrentNonAppearedMoneyCount));
            Assert.Equal(200, again.Rig.Coins);
        }
    }

    [Fact]
    public void A_global_multiplier_above_one_switches_new_notes_to_the_upgraded_note()
    {
        var (street, pile) = Pile();
        using var _ = street;
        var upgraded = Idleworks.Tests.World.Core.WorldRig.MakeItemTemplate(street.Host, "GoldNote", ShopStreet.NoteType);
        CDataContainerManagerBase.Instance!.UpgradedMoneyTemplate = upgraded;
        // This note is added before the multiplier is published and must keep its normal look;
        // only the one added afterwards uses the upgraded template.
        pile.AddMoneyToStack(1);

        CSOA.Publish(CGameSubjects.GlobalEarningMultiplier, new CGlobalEarningMultiplierArgs { Multiplier = 2f });
        pile.AddMoneyToStack(1);

        var names = pile.InputMarker!.GetObjectPlacer()!.GetPlacedObjects().Select(n => n.Owner.Name).ToList();
        Assert.DoesNotContain("GoldNote", names[0]);
        Assert.Contains("GoldNote", names[1]);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Space_adds_ten_notes_only_in_developer_mode(bool developer, int notes)
    {
        var (street, pile) = Pile();
        using var _ = street;
        street.Host.Runtime.DeveloperMode = developer;

        // The key is down for one frame and a further frame runs after its release, so a single
        // press must add ten notes once.
        street.Rig.HoldKeysFor(1, Key.Space);

        Assert.Equal(notes, pile.GetMoneyCount());
    }
}
