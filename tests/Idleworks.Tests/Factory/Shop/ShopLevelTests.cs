/*
 * Plays the shipped level from prepared saves to check buying, wearing, collecting and claiming.
 * Each test writes a save with PreparedSave, opens a FactoryLevel on the same folder, starts play,
 * and then taps HUD paths or walks the player. Most results appear some frames later, so the tests
 * step a frame or wait with StepUntil before they look. The relaunch tests close the first level
 * and open a second on the same folder, so only what was saved can carry over.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Skins;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Shop;

/// <summary>
/// The shop, the skins, the tickets and the daily missions in the shipped level, reached the way a player reaches them:
/// the HUD's buttons tapped with the pointer, the player walked with the arrow keys.
/// </summary>
public sealed class ShopLevelTests
{
    /// <summary>
    /// These are object paths in the level, so their spelling must match it exactly, including
    /// names such as SkipCowboy.
    /// </summary>
    const string Hud = "App/Canvas/Gameplay/Labels/Shop HUD";
    const string ShopPanel = Hud + "/Shop";
    const string MissionPanel = Hud + "/Missions";

    /// <summary>The onboarding chain up to and including the shop step, in its order.</summary>
    static readonly ETutorialJobIds[] ThroughShop =
    {
        ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients, ETutorialJobIds.GetDough,
        ETutorialJobIds.PutDough, ETutorialJobIds.GetCandy, ETutorialJobIds.SellCandy, ETutorialJobIds.LookAtNextMachine,
        ETutorialJobIds.LookWorkerUnlocker, ETutorialJobIds.VisitUpgradeLocation, ETutorialJobIds.DailyMissionUITutorial,
        ETutorialJobIds.ShopTutorial,
    };

    /// <summary>A save with the chocolate factory bought, the given onboarding steps done and extra keys.</summary>
    static void PreparedSave(ScratchFolder saves, int coins, IEnumerable<ETutorialJobIds> done, params (string Key, int Value)[] keys)
    {
        // The store is disposed when the method returns, so the save is written and closed before
        // a level opens the same file.
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        // A lock value of 0 means the zone is open.
        store.SetInt("pubUnlockpriv1Locked", 0);
        store.SetInt("currency_0intval", coins);
        store.SetInt("onboardingcomplete", 1);
        foreach (var id in done) store.SetInt("job_" + (int)id + "_completecount", 1);
        // The extra keys are written last, so a test can override a value set above.
        foreach (var (key, value) in keys) store.SetInt(key, value);
    }

    /// <summary>
    /// Looked up on each use, so after a relaunch it finds the new level's player and not the one
    /// of the closed level.
    /// </summary>
    static CProductSpecificSkinController Skins => FactoryLevel.Obj("Level 1/Player").GetComponentInChildren<CProductSpecificSkinController>(true)!;

    /// <summary>
    /// The object names under the player's Wearables; with the default skin none of them shows,
    /// with a bought hat just its own.
    /// </summary>
    static readonly string[] Groups = { "CandyHat", "Cooker", "Cowboy", "Rainbow", "Santa", "USHat", "WizardHat" };

    static bool Worn(string group) => FactoryLevel.Obj("Level 1/Player/Model/Wearables/" + group).ActiveInHierarchy;

    /// <summary>
    /// Asks for the state in the hierarchy, so a button inside a closed window counts as not shown
    /// even if it is switched on itself.
    /// </summary>
    static bool Shown(string path) => FactoryLevel.Obj(path).ActiveInHierarchy;

    /// <summary>
    /// The button may not show on the first frames, so this waits up to 5 seconds for it. The tap
    /// is followed by one frame before the window is checked.
    /// </summary>
    static void OpenShop(FactoryLevel level)
    {
        level.StepUntil(() => Shown(Hud + "/ShopButton"), 5f, "the shop button");
        level.Tap(Hud + "/ShopButton");
        level.Host.Step();
        Assert.True(Shown(ShopPanel), "the shop opens");
    }

    /// <summary>
    /// The hat costs 1000 of the 1200 coins, which leaves 200. That is too little for the next hat
    /// and also the number that must come back after the relaunch.
    /// </summary>
    [Fact]
    public void A_skin_bought_with_coins_in_the_shop_is_worn_at_once_and_still_worn_after_a_relaunch()
    {
        using var saves = new ScratchFolder();
        PreparedSave(saves, 1200, ThroughShop);
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            Assert.Equal((int)ESkinType.Default, Skins.CurrentSkin);
            Assert.All(Groups, g => Assert.False(Worn(g), g));
            Assert.False(Worn("Cowboy"));
            OpenShop(level);
            Assert.Equal("1000", FactoryLevel.Obj(ShopPanel + "/SkipCowboy/Buy/Price").GetComponent<UiText>()!.Text);

            level.Tap(ShopPanel + "/SkipCowboy/Buy");
            level.Host.Step();
            Assert.Equal(200, FactoryLevel.Coins);
            Assert.Equal((int)ESkinType.Cowboy, Skins.CurrentSkin);
            Assert.True(Worn("Cowboy"));
            Assert.All(Groups.Where(g => g != "Cowboy"), g => Assert.False(Worn(g), g));
            Assert.True(Shown(ShopPanel + "/SkipCowboy/Worn"));
            // The row swaps its Buy button for the Worn mark, so the same skin cannot be bought
            // twice.
            Assert.False(Shown(ShopPanel + "/SkipCowboy/Buy"));

            // Too dear: the wizard hat stays in the shop and nothing is paid.
            level.Tap(ShopPanel + "/SkinWizard/Buy");
            level.Host.Step();
            Assert.Equal(200, FactoryLevel.Coins);
            Assert.Equal((int)ESkinType.Cowboy, Skins.CurrentSkin);

            level.Tap(ShopPanel + "/Close");
            Assert.False(Shown(ShopPanel));
            // The level is quit before it is disposed, as on a real exit, so the second launch
            // depends on what reached the save.
            level.Host.Quit();
            Assert.Empty(level.Logs.Errors);
        }

        using (var again = new FactoryLevel(saves))
        {
            again.StartPlay();
            again.Host.StepFrames(10);
            Assert.Equal((int)ESkinType.Cowboy, Skins.CurrentSkin);
            Assert.True(Worn("Cowboy"));
            Assert.Equal(200, FactoryLevel.Coins);
            OpenShop(again);
            // After a relaunch the skin controller wears the hat, while the shop row for it shows
            // Wear; a skin not yet bought still shows Buy.
            Assert.True(Shown(ShopPanel + "/SkipCowboy/Wear"), "a bought skin is offered to wear, not to buy");
            Assert.False(Shown(ShopPanel + "/SkipCowboy/Buy"));
            Assert.True(Shown(ShopPanel + "/SkinSanta/Buy"));
            Assert.Empty(again.Logs.Errors);
        }
    }

    /// <summary>
    /// Buying puts a skin on, so the US hat, bought last, is worn first. The cooker hat is then put
    /// back on, which tells the saved choice apart from the last purchase.
    /// </summary>
    [Fact]
    public void Of_two_bought_skins_the_one_put_back_on_is_the_one_worn_after_a_relaunch()
    {
        using var saves = new ScratchFolder();
        PreparedSave(saves, 2000, ThroughShop);
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            OpenShop(level);
            level.Tap(ShopPanel + "/SkinCooker/Buy");
            level.Tap(ShopPanel + "/SkinUS/Buy");
            level.Host.Step();
            Assert.Equal((int)ESkinType.USHat, Skins.CurrentSkin);
            // The two hats together use up the 2000 coins, so the Wear tap below can only work if
            // wearing costs nothing.
            Assert.Equal(0, FactoryLevel.Coins);

            level.Tap(ShopPanel + "/SkinCooker/Wear");
            level.Host.Step();
            Assert.Equal((int)ESkinType.Cooker, Skins.CurrentSkin);
            Assert.True(Worn("Cooker"));
            // Putting one hat on must take the other off, or both would show on the player.
            Assert.False(Worn("USHat"));
            Assert.True(Shown(ShopPanel + "/SkinCooker/Worn"));
            Assert.False(Shown(ShopPanel + "/SkinUS/Worn"));
            level.Host.Quit();
        }

        using (var again = new FactoryLevel(saves))
        {
            again.StartPlay();
            again.Host.StepFrames(10);
            Assert.Equal((int)ESkinType.Cooker, Skins.CurrentSkin);
            Assert.True(Worn("Cooker"));
            Assert.False(Worn("USHat"));
            Assert.Empty(again.Logs.Errors);
        }
    }

    /// <summary>
    /// Tickets are kept as currency number 2, beside the coins.
    /// </summary>
    static int Tickets => CCurrencyManagerBase.Instance!.GetValue(2);

    /// <summary>
    /// Inactive objects are left out, so the template and pooled tickets do not count as lying in
    /// the level.
    /// </summary>
    static SceneObject[] TicketsLying => SceneObject.FindAllWithTag(CProductSpecificItemTags.Ticket).Where(t => t.ActiveInHierarchy).ToArray();

    /// <summary>
    /// First throws when the current day has no mission of this kind, so a changed mission table
    /// fails here.
    /// </summary>
    static CMissionInfo Mission(EMissionClass kind) => CMissionManager.Instance!.GetCurrentDayMissions().First(m => m.RawMissionClass == (int)kind);

    [Fact]
    public void Opening_the_bonibon_line_drops_a_ticket_in_front_of_its_zone_that_the_player_walks_into_for_one_ticket()
    {
        using var saves = new ScratchFolder();
        PreparedSave(saves, 400, ThroughShop);
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepFrames(5);
        Assert.Equal("0", FactoryLevel.Obj(Hud + "/Tickets/Value").GetComponent<UiText>()!.Text);
        Assert.False(Mission(EMissionClass.UnlockBonibonLine).IsDone);
        var zone = FactoryLevel.Obj("Level 1/Bonibon Line/Zone").GetComponent<CSpecificEntityUnlocker>()!;
        // The player sets off only once the fog object over the column is switched off.
        level.StepUntil(() => !FactoryLevel.Obj("Level 1/Fog_Bonibon").ActiveSelf, 15f, "the Bonibon column's fog to lift");
        // The points are X and Z on the floor, walked in turn; the last one is where the player
        // stands to open the zone.
        level.WalkTo((8f, -14f), (8f, -3.5f), (3.45f, -3.5f));
        level.StepUntil(() => !zone.GetIsLocked(), 8f, "the Bonibon line to open");
        level.Host.Step();
        // Assert.Single also returns the ticket, so this proves there is just one and keeps it for
        // the position check.
        var ticket = Assert.Single(TicketsLying);
        // The ticket lies at Z -5.5, two units from the player at Z -3.5, so it is not picked up
        // by standing in the zone. The count below is therefore still 0.
        Assert.True(Vector3.Distance(ticket.Transform.Position, new Vector3(3.45f, 0f, -5.5f)) < 0.01f, "the ticket lies at " + ticket.Transform.Position);
        Assert.True(Mission(EMissionClass.UnlockBonibonLine).IsDone, "the unlock counts for its mission");
        Assert.Equal(0, Tickets);

        level.WalkTo((3.45f, -5.5f));
        level.StepUntil(() => Tickets == 1, 3f, "the ticket to reach the counter");
        Assert.Empty(TicketsLying);
        // The label is read one frame after the counter changes, to give it time to follow.
        level.Host.Step();
        Assert.Equal("1", FactoryLevel.Obj(Hud + "/Tickets/Value").GetComponent<UiText>()!.Text);
        // Two more seconds would bring out a second payment for the same ticket.
        level.Host.StepSeconds(2f);
        Assert.Equal(1, Tickets);
        Assert.Empty(level.Logs.Errors);
    }

    /// <summary>
    /// The save starts with 2 of 3 upgrades made. The third costs 40, taking 200 coins to 160, and
    /// the prize of 100 brings them to 260.
    /// </summary>
    [Fact]
    public void An_upgrade_counts_for_its_mission_in_the_window_and_the_finished_mission_is_claimed_for_its_coins()
    {
        using var saves = new ScratchFolder();
        PreparedSave(saves, 200, ThroughShop, ("day0missionclass29CurrentDoneCount", 2));
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.StepUntil(() => Shown(Hud + "/MissionButton"), 5f, "the mission button");
        Assert.False(Shown(Hud + "/MissionButton/RedDot"));
        level.Tap(Hud + "/MissionButton");
        level.Host.Step();
        Assert.True(Shown(MissionPanel));
        // Paths are built for seven rows but six are shown, so a row without a mission must stay
        // hidden.
        var rows = Enumerable.Range(0, 7).Select(i => MissionPanel + "/Row " + i).ToArray();
        // Reads the label anew on each call, since a row's text changes when the list is sorted
        // again.
        string Text(string path) => FactoryLevel.Obj(path).GetComponent<UiText>()!.Text;
        Assert.Equal("Sell 20 chocolates", Text(rows[0] + "/Text"));
        Assert.Equal("Make 3 upgrades", Text(rows[1] + "/Text"));
        Assert.Equal("2/3", Text(rows[1] + "/Bar/Text"));
        Assert.Equal("100", Text(rows[1] + "/Reward/Value"));
        Assert.Equal(6, rows.Count(Shown));
        Assert.False(Shown(rows[1] + "/Claim"));
        level.Tap(MissionPanel + "/Close");
        Assert.False(Shown(MissionPanel));

        // The third upgrade, bought on the upgrade pad.
        level.WalkTo((4f, -15f));
        level.StepUntil(() => Shown("App/Canvas/UpgradePanel"), 3f, "the upgrade panel");
        level.Tap("App/Canvas/UpgradePanel/Row 0/Buy");
        level.Host.Step();
        Assert.Equal(160, FactoryLevel.Coins);
        Assert.True(Mission(EMissionClass.MakeAnUpgrade).IsDone);
        // The player leaves the pad first; the red dot is then waited for, as it may take some
        // frames to show.
        level.WalkTo((8f, -15f));
        level.StepUntil(() => Shown(Hud + "/MissionButton/RedDot"), 2f, "the red dot of a mission to claim");

        level.Tap(Hud + "/MissionButton");
        level.Host.Step();
        // The mission waiting to be claimed comes first.
        Assert.Equal("Make 3 upgrades", Text(rows[0] + "/Text"));
        // A finished mission shows its Claim button in place of the progress bar.
        Assert.True(Shown(rows[0] + "/Claim"));
        Assert.False(Shown(rows[0] + "/Bar"));
        level.Tap(rows[0] + "/Claim");
        // The coins are waited for, since the prize need not be counted in the frame of the tap.
        level.StepUntil(() => FactoryLevel.Coins == 260, 5f, "the prize of 100 coins");
        Assert.True(Mission(EMissionClass.MakeAnUpgrade).IsClaimed);
        Assert.True(Shown(rows[0] + "/Claimed"));
        Assert.False(Shown(rows[0] + "/Claim"));

        // Claimed once: tapping again pays nothing more.
        level.Tap(rows[0] + "/Claimed");
        level.Host.StepSeconds(2f);
        Assert.Equal(260, FactoryLevel.Coins);
        level.Tap(MissionPanel + "/Close");
        level.Host.StepFrames(12);
        Assert.False(Shown(Hud + "/MissionButton/RedDot"));
        // The window was opened twice and closed twice in this test, and each tap on its buttons
        // is counted once.
        Assert.Equal(2, CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EProductSpecificDataId.DailyMissionAccessUIClick)!.Count);
        Assert.Equal(2, CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EProductSpecificDataId.DailyMissionUIClose)!.Count);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_mission_and_shop_lessons_complete_by_opening_and_closing_their_windows_from_the_buttons_they_point_at()
    {
        using var saves = new ScratchFolder();
        // TakeWhile stops before the mission lesson, so the ten steps ahead of it are saved as
        // done and the mission and shop lessons are still to come.
        PreparedSave(saves, 100, ThroughShop.TakeWhile(id => id != ETutorialJobIds.DailyMissionUITutorial));
        using var level = new FactoryLevel(saves);
        var tutorial = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance!;
        level.StartPlay();
        var missionStep = tutorial.DailyMissionTutorial!;
        var shopStep = tutorial.ShopTutorial!;
        // The lesson may start well after play begins, hence the long limit; StepUntil goes on as
        // soon as the job is updating.
        level.StepUntil(() => missionStep.GetIsJobUpdating(), 40f, "the mission lesson");
        Assert.True(Shown(Hud + "/MissionButton"));
        Assert.True(Shown(Hud + "/MissionButton/Hand"));
        Assert.False(Shown(Hud + "/ShopButton"), "the shop button waits for its own lesson");
        Assert.False(Shown(Hud + "/CurrentMission"));

        level.Tap(Hud + "/MissionButton");
        level.Host.StepFrames(3);
        // The lesson waits for the window to be closed again, so three frames with it open must
        // not complete it.
        Assert.False(Done(missionStep), "opening alone is not enough");
        level.Tap(MissionPanel + "/Close");
        level.StepUntil(() => Done(missionStep), 2f, "the mission lesson to complete");
        Assert.False(Shown(Hud + "/MissionButton/Hand"));
        level.Host.StepFrames(6);
        Assert.True(Shown(Hud + "/CurrentMission"), "the current mission shows once the lesson is done");
        Assert.Equal("Sell 20 chocolates", FactoryLevel.Obj(Hud + "/CurrentMission/Text").GetComponent<UiText>()!.Text);

        // The shop lesson follows the mission lesson, and its button appears with it while the
        // mission button stays.
        level.StepUntil(() => shopStep.GetIsJobUpdating(), 35f, "the shop lesson");
        Assert.True(Shown(Hud + "/ShopButton/Hand"));
        Assert.True(Shown(Hud + "/MissionButton"));
        level.Tap(Hud + "/ShopButton");
        level.Host.StepFrames(3);
        Assert.True(Shown(ShopPanel));
        level.Tap(ShopPanel + "/Close");
        level.StepUntil(() => Done(shopStep), 2f, "the shop lesson to complete");
        Assert.False(Shown(Hud + "/ShopButton/Hand"));
        Assert.True(Shown(Hud + "/ShopButton"));
        // A lesson can be done before its count is saved, so the saved value gets a wait of its
        // own.
        level.StepUntil(() => Saved(ETutorialJobIds.ShopTutorial) == 1, 35f, "the shop lesson to be saved");
        Assert.Equal(1, Saved(ETutorialJobIds.DailyMissionUITutorial));
        Assert.Empty(level.Logs.Errors);
    }

    /// <summary>
    /// A finished job may report itself complete or already be in one of two later states, so each
    /// of the three counts as done.
    /// </summary>
    static bool Done(CJobBase step) => step.GetIsComplete() || step.JobState is EJobstate.PostComplete or EJobstate.LoopCompleted;

    /// <summary>
    /// A step that was never saved reads as 0.
    /// </summary>
    static int Saved(ETutorialJobIds id) => Prefs.GetInt("job_" + (int)id + "_completecount", 0);
}
