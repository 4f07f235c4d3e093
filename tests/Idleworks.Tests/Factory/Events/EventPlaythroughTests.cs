using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Events;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;
using static Idleworks.Factory.Events.CSpecialEventManager;

namespace Idleworks.Tests.Factory.Events;

/// <summary>The special events in the shipped level, placed from their templates the way a placement in the level file does.</summary>
public sealed class EventPlaythroughTests
{
    static CProductSpecificSpecialEventManager PlaceEvents(FactoryLevel level)
    {
        var source = LevelDataSource.Open(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
        var root = FactoryLevel.Obj("Level 1").Transform;
        CProductSpecificSpecialEventManager manager;
        using (level.Host.Runtime.SuspendActivation())
        {
            var events = SceneObject.Clone(source.LoadTemplate("Events/SpecialEvents"), root);
            manager = events.GetComponent<CProductSpecificSpecialEventManager>()!;
            manager.PreWaitDurationSec = new CRangedFloatParam { MinVal = 1f, MaxVal = 1f };
            var cash = events.GetComponentInChildren<CCashMachine>(true)!;
            cash.AccessUI = new SceneObject("Popup", cash.Transform).AddComponent<CEntityAccessUIWithCurrencyUIController>();
            var piece = source.LoadTemplate("Events/CashMoney");
            CProductSpecificDataContainerManager.ProductSpecificDataContainerManagerInstance!.CashMoneyTemplate = piece;
            CObjectPoolingSystem.Instance!.CreatePool(piece, 10);
        }
        return manager;
    }

    // Onboarding ends once the round runs, so the scheduler's short pre-wait applies.
    static void StartWithOnboardingDone(FactoryLevel level, CSpecialEventManager manager)
    {
        level.StartPlay();
        level.StepUntil(() => manager.SpecialEventState == ESpecialEventState.WaitFTUE, 2f, "the wait for onboarding");
        CSOA.Publish(CGameSubjects.TutorialOnboardingStatus, new CTutorialOnboardingStatus(true));
    }

    [Fact]
    public void A_walking_player_is_offered_a_cash_machine_ahead_walks_into_it_and_collects_its_cash()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        var manager = PlaceEvents(level);
        StartWithOnboardingDone(level, manager);
        level.StepUntil(() => manager.SpecialEventState == ESpecialEventState.WaitAccess, 3f, "the cash machine's start");
        var cash = (CCashMachine)manager.CurrentEvent!;

        // Standing still, nothing is placed.
        level.Host.StepSeconds(1f);
        Assert.Null(cash.BestVisibleWp);
        level.WalkTo((14f, -15f));
        var wp = cash.BestVisibleWp;
        Assert.NotNull(wp);
        Assert.True(cash.Accessor!.ActiveInHierarchy);
        Assert.Equal(ESpecialEventState.EventDeployed, manager.SpecialEventState);

        var at = wp!.GetPosition();
        level.WalkTo((at.X, at.Z));
        level.StepUntil(() => manager.SpecialEventState == ESpecialEventState.WaitUIClose, 2f, "the reward popup");
        Assert.True(cash.AccessUI!.Owner.ActiveSelf);
        int coins = FactoryLevel.Coins;
        cash.AccessUI.OnBuyClicked();
        level.StepUntil(() => !cash.Owner.ActiveSelf, 3f, "the machine's last piece");
        // 200 coins: ten pieces of 20.
        Assert.Equal(10, SceneObject.FindAllOfType<CCashMachineMoney>().Count(m => m.Owner.ActiveInHierarchy && m.GetCashValue() == 20));

        // The pieces can be picked up once they have been in the air for two seconds.
        level.Host.StepSeconds(2f);
        level.WalkTo((at.X - 2f, at.Z - 2f), (at.X + 2f, at.Z - 2f), (at.X + 2f, at.Z + 2f), (at.X - 2f, at.Z + 2f), (at.X, at.Z));
        level.Host.StepSeconds(1.5f);
        Assert.True(FactoryLevel.Coins >= coins + 20, "coins " + coins + " -> " + FactoryLevel.Coins);
        Assert.Equal(0, (FactoryLevel.Coins - coins) % 20);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void A_thief_running_past_the_player_is_caught_by_walking_into_it_and_pays_its_reward()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        // The second entry of the order is the thief.
        Prefs.SetInt("pubEventpriv0eventorder", 1);
        var manager = PlaceEvents(level);
        var thief = manager.Owner.GetComponentInChildren<CThief>(true)!;
        thief.AccessUI = new SceneObject("Popup", thief.Transform).AddComponent<CEntityAccessUIWithCurrencyUIController>();
        // It starts east of the player on the common strip and runs west along it.
        thief.SpawnPoints[0]!.Transform.Position = new Vector3(18f, 0f, -14f);
        thief.ExitPoints[0]!.Transform.Position = new Vector3(-22f, 0f, -14f);
        thief.SpawnPoints.RemoveRange(1, 2);
        thief.ExitPoints.RemoveRange(1, 2);
        StartWithOnboardingDone(level, manager);
        level.StepUntil(() => thief.ThiefState == CThief.EThiefState.Escaping, 3f, "the thief's run");

        level.WalkTo((10f, -14f));
        level.StepUntil(() => thief.IsCatched, 6f, "the catch");
        level.StepUntil(() => manager.SpecialEventState == ESpecialEventState.WaitUIClose, 2f, "the reward popup");
        int coins = CGameManagerBaseCoins();
        thief.AccessUI.OnBuyClicked();
        level.StepUntil(() => manager.SpecialEventState == ESpecialEventState.Prewait, 3f, "the end of the event");
        Assert.Equal(coins + 150, CGameManagerBaseCoins());
        Assert.False(thief.Owner.ActiveSelf);
        Assert.Empty(level.Logs.Errors);
    }

    static int CGameManagerBaseCoins() => Idleworks.Framework.App.CGameManagerBase.Instance!.CoinCollected;
}
