/*
 * Shows a trip's remaining time as minutes and seconds on the bus's own display and in the HUD.
 * The trip length has to be set before the count-down starts, because the routine copies it once
 * and then runs on its own clock.
 */
using System.Collections;
using System.Globalization;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Bus;

/// <summary>The candy bus's count-down display, on the bus and in the HUD, and its money pile.</summary>
public class CBusHelper : Component
{
    public SceneObject? DigitalTimer;
    public CBusSpecificMoneyStack? MoneyStack;
    public UiText? MinuteText;
    public UiText? SecondsText;
    [NonSerialized] public bool isFirstTime;
    [NonSerialized] public float CalculatedMoveTime;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        DigitalTimer?.SetActive(false);
    }

    public void SetCalculatedMoveTime(float sec) => CalculatedMoveTime = sec;

    public CBusSpecificMoneyStack? GetMoneyStack() => MoneyStack;

    /// <summary>Counts down the trip's planned length once a second; it shows time only and does not follow the bus.</summary>
    public void StartCountDown() => StartRoutine(CountDown());

    IEnumerator CountDown()
    {
        CPrefKeyManager.GetKeyVal(CPrefKeys.TruckFirstDelivery, out isFirstTime, true);
        var hud = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.CandybusUIController;
        DigitalTimer?.SetActive(true);
        hud?.Owner.SetActive(true);
        // A local copy, so setting a new move time during the count-down does not change the time
        // left.
        float left = CalculatedMoveTime;
        // A length of 2.5 shows 00:02, 00:01 and 00:00, then hides after three waits; zero or less
        // hides both displays without a wait.
        while (left > 0f)
        {
            SetDigitalTimer(left);
            yield return Wait.Seconds(1f);
            left -= 1f;
        }
        DigitalTimer?.SetActive(false);
        hud?.Owner.SetActive(false);
    }

    public void SetDigitalTimer(float left_time)
    {
        // Both parts round down: 65.5 gives "01" and "05", sent to the HUD as "01:05".
        string minutes = ((int)MathF.Floor(left_time / 60f)).ToString("00", CultureInfo.InvariantCulture);
        string seconds = ((int)MathF.Floor(left_time % 60f)).ToString("00", CultureInfo.InvariantCulture);
        if (MinuteText != null) MinuteText.Text = minutes;
        if (SecondsText != null) SecondsText.Text = seconds;
        CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.CandybusUIController?.SetTimerText(minutes + ":" + seconds);
    }
}
