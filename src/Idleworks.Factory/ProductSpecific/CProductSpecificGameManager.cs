/*
 * Pays fractional rewards in whole coins and runs the start count-down. TakeReward carries the
 * unpaid fraction from one call to the next, and StartCountDown runs a routine whose end is seen
 * through GetCountDownComplete. The round and input events go to the base unchanged.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's round controller: rewards that keep their fractions, and the count-down.</summary>
public class CProductSpecificGameManager : CGameManagerBase
{
    static readonly SingletonSlot<CProductSpecificGameManager> s_instance = new();
    public static CProductSpecificGameManager? ProductSpecificGameManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// Fraction of a coin still owed; for rewards that are not negative it stays from 0 up to, but
    /// not including, 1.
    /// </summary>
    float CurrentRemainderComingFromEarnedMoney;
    bool CountDownComplete;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    public override void StartGame() => base.StartGame();
    public override void RunGame() => base.RunGame();
    public override void EndGame() => base.EndGame();
    public override void OnMouseDownStart() => base.OnMouseDownStart();
    public override void OnMouseDown() => base.OnMouseDown();
    public override void OnMouseUp() => base.OnMouseUp();
    public override void OnSwipeUp(float swipe_ang_deg) => base.OnSwipeUp(swipe_ang_deg);
    public override void OnSwipeDown(float swipe_ang_deg) => base.OnSwipeDown(swipe_ang_deg);

    /// <summary>Starts the HUD's point-collect animation from a world position and counts the points for the round.</summary>
    public void CollectReward(Vector3 postion, int point, Vector3 screen_offset, bool play_reward_sound) =>
        CollectReward(postion, point, screen_offset, play_reward_sound, 7f);

    /// <summary>Pays the whole coins of <paramref name="reward"/> plus the fraction kept from earlier rewards; keeps the new fraction.</summary>
    public void TakeReward(float reward)
    {
        float sum = CurrentRemainderComingFromEarnedMoney + reward;
        // The cast drops the fraction. With 0.5 kept and a reward of 1.75, the sum is 2.25: 2
        // coins are paid and 0.25 is kept. Rounding up here would pay coins not yet earned.
        int whole = (int)sum;
        CurrentRemainderComingFromEarnedMoney = sum - whole;
        CUserPersistentData.Instance?.AddCoins(whole);
        // Comes after the payment, so the counter is refreshed once the coins have been added.
        CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.AnimateMoneyIcon();
    }

    public float GetRewardRemainder() => CurrentRemainderComingFromEarnedMoney;
    public bool GetCountDownComplete() => CountDownComplete;

    public void StartCountDown() => StartRoutine(CountDownRoutine());

    IEnumerator CountDownRoutine()
    {
        // The HUD is looked up once for the whole routine; without one the captions are skipped
        // but the waits still run.
        var hud = CGameplayUIBase.Instance;
        hud?.PlayAchivementAnim("3");
        yield return Wait.Seconds(0.75f);
        hud?.PlayAchivementAnim("2");
        yield return Wait.Seconds(0.75f);
        hud?.PlayAchivementAnim("1");
        yield return Wait.Seconds(0.75f);
        hud?.PlayAchivementAnim("Start");
        yield return Wait.Seconds(1f);
        // Set only after the \"Start\" caption has had its second, 3.25 s of waits in all. It then
        // stays true for this object.
        CountDownComplete = true;
    }
}
