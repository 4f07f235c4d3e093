/*
 * Turns the toggles of a settings panel into live audio, haptics and ads state, saved keys and
 * analytics events. The switch counts are loaded at creation; on the first frame the labels and
 * toggles are brought in line with the current state without firing their handlers. After that a
 * toggle handler reads the wanted state, applies and stores it, and for sound and vibration also
 * counts the switch and redraws the label. The coin methods work on UserPersistentData, which is
 * picked on the first frame, and return early while it is null.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The settings panel with toggles and labels: sound, vibration and ads, stored at once, with counts of how often sound
/// and vibration were switched each way. Its progress tools that add coins or wipe every saved key work only in
/// developer mode.
/// </summary>
public class CSettingsUI : Component
{
    static readonly SingletonSlot<CSettingsUI> s_instance = new();
    public static CSettingsUI? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// The two keys have opposite senses: "SoundFx" holds 1 for sound on, "VibrationOff" holds 1
    /// for vibration off. CSettingsUIV2 uses the same strings, so both panels share the saved
    /// choices and must change together.
    /// </summary>
    public static readonly string SoundFxKey = "SoundFx";
    public static readonly string VibrationOffKey = "VibrationOff";
    const string AdsOffKey = "AdsOff";

    public SceneObject? SettingsUI;
    public UiText? SoundButtonText;
    public UiText? VibrationButtonText;
    public UiToggle? SoundToggleButton;
    public UiToggle? VibrationToggleButton;
    public UiToggle? RateMyApp;
    public UiToggle? AdsToggle;
    [NonSerialized] public CUserPersistentData? UserPersistentData;
    [NonSerialized] public int SoundOffCnt;
    [NonSerialized] public int SoundOnCnt;
    [NonSerialized] public int VibrationOffCnt;
    [NonSerialized] public int VibrationOnCnt;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        // The counts carry on from earlier runs; a key not saved yet starts at 0.
        CPrefKeyManager.GetKeyVal("soundoncnt", out SoundOnCnt, 0);
        CPrefKeyManager.GetKeyVal("soundoffcnt", out SoundOffCnt, 0);
        CPrefKeyManager.GetKeyVal("viboncnt", out VibrationOnCnt, 0);
        CPrefKeyManager.GetKeyVal("viboffcnt", out VibrationOffCnt, 0);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        var round = CGameManagerBase.Instance;
        // The round's own data wins; the shared instance is the fallback when there is no game
        // manager or it holds no data.
        UserPersistentData = Exists(round) && Exists(round!.UserPersistentData) ? round.UserPersistentData : CUserPersistentData.Instance;
        RefreshSoundLabel();
        RefreshVibrationLabel();
        // Set without notifying, because a notification would run the toggle handler and count a
        // switch the player never made. Sound takes its state from the live listener, vibration
        // from the saved key.
        SoundToggleButton?.SetIsOnWithoutNotify(!ListenerPaused);
        VibrationToggleButton?.SetIsOnWithoutNotify(!(CPrefKeyManager.GetKeyVal(VibrationOffKey, out int off, 0) && off == 1));
        // Only a stored 1 moves this toggle; otherwise it stays as it was placed in the scene.
        if (CPrefKeyManager.GetKeyVal(AdsOffKey, out int adsOff, 0) && adsOff == 1) AdsToggle?.SetIsOnWithoutNotify(false);
    }

    static bool ListenerPaused
    {
        get => AudioSystem.Current.ListenerPaused;
        set => AudioSystem.Current.ListenerPaused = value;
    }

    /// <summary>
    /// Null when no manager exists, so callers log through ?. and skip analytics without a check of
    /// their own.
    /// </summary>
    static CAnalyticsManager? Analytics => Exists(CAnalyticsManager.AnalyticsManagerInstance) ? CAnalyticsManager.AnalyticsManagerInstance : null;

    public void ShowHideSettingsUI(bool show)
    {
        CEngineUtil.SetActive(SettingsUI, show);
        if (show) Analytics?.LogScreenVisit(CAnalyticsScreenNames.SettingsScreenName, CAnalyticsScreenNames.MainMenuScreenName);
    }

    public void SoundToggle()
    {
        // With no toggle in the scene the call flips the state: a paused listener gives on = true,
        // a playing one gives false.
        bool on = SoundToggleButton?.IsOn ?? ListenerPaused;
        // Must come before RefreshSoundLabel, which reads the listener and not the toggle.
        ListenerPaused = !on;
        CPrefKeyManager.SetKeyVal(SoundFxKey, on ? 1 : 0);
        if (on) Count(ref SoundOnCnt, "soundoncnt", "soundon", "soundoncnt");
        else Count(ref SoundOffCnt, "soundoffcnt", "soundoff", "soundoffcnt");
        RefreshSoundLabel();
    }

    public void VibrationToggle()
    {
        bool on = VibrationToggleButton?.IsOn ?? VibrationIsOff;
        CPrefKeyManager.SetKeyVal(VibrationOffKey, on ? 0 : 1);
        var haptics = CVibrationManager.Instance;
        // The label is drawn from this property, so it has to be set before RefreshVibrationLabel
        // runs.
        if (Exists(haptics)) haptics!.VibrationOff = !on;
        if (on) Count(ref VibrationOnCnt, "viboncnt", "vibrationon", "vibrationoncnt");
        else Count(ref VibrationOffCnt, "viboffcnt", "vibrationoff", "vibrationoffcnt");
        RefreshVibrationLabel();
    }

    static bool VibrationIsOff => Exists(CVibrationManager.Instance) && CVibrationManager.Instance!.VibrationOff;

    /// <summary>
    /// Raises the counter through the reference, then saves and reports the new value: a count of 4
    /// becomes 5, 5 is stored under the key and "5" is sent as the parameter. The saved key and the
    /// analytics parameter are passed apart because they can differ, as with "viboncnt" and
    /// "vibrationoncnt".
    /// </summary>
    static void Count(ref int counter, string key, string event_name, string param)
    {
        counter++;
        CPrefKeyManager.SetKeyVal(key, counter);
        Analytics?.LogGeneralDesignEventLevelAware(event_name, counter, param, counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Ads follow the toggle: on shows ads, off stores "AdsOff" and stops them.</summary>
    public void AdsToggleButton()
    {
        // With no toggle the saved choice decides, and a missing key means ads are on.
        bool on = AdsToggle?.IsOn ?? !(CPrefKeyManager.GetKeyVal(AdsOffKey, out int off, 0) && off == 1);
        CPrefKeyManager.SetKeyVal(AdsOffKey, on ? 0 : 1);
        var ads = CAdsManager.Instance;
        if (Exists(ads)) ads!.AdsEnabled = on;
    }

    public void ReviewApp()
    {
        // Asks for a review only while the toggle stands at on, so switching it back off does
        // nothing.
        if (RateMyApp == null || !RateMyApp.IsOn) return;
        var review = CAppReview.Instance;
        if (Exists(review)) review!.AskForReview();
    }

    public void ResetProgress()
    {
        // Reset comes first; ResetCoins then spends whatever balance is left and saves the result.
        UserPersistentData?.Reset();
        ResetCoins();
    }

    public void ResetCoins()
    {
        if (UserPersistentData == null) return;
        // Spends the whole balance to reach zero: with 250 coins it spends 250.
        UserPersistentData.SpendCoins(UserPersistentData.GetTotalCoins());
        UserPersistentData.Save();
    }

    /// <summary>A developer tool: adds coins. Refused outside developer mode.</summary>
    public void AddCoins(int count)
    {
        // The mode is tested first, so a refused call logs its warning even when there is no user
        // data.
        if (!DeveloperOnly("AddCoins") || UserPersistentData == null) return;
        UserPersistentData.AddCoins(count);
        UserPersistentData.Save();
    }

    /// <summary>A developer tool: deletes every saved key. Refused outside developer mode.</summary>
    public void DeleteAllKeys()
    {
        if (DeveloperOnly("DeleteAllKeys")) Prefs.DeleteAll();
    }

    /// <summary>
    /// Gate for the developer tools: returns whether the tool may run, and logs the refused tool's
    /// name otherwise.
    /// </summary>
    static bool DeveloperOnly(string tool)
    {
        if (EngineRuntime.IsDeveloperMode) return true;
        Log.Warning("settings: " + tool + " works only in developer mode");
        return false;
    }

    public string GetSoundFxKey() => SoundFxKey;

    public string GetVibrationOffKey() => VibrationOffKey;

    void RefreshSoundLabel()
    {
        if (SoundButtonText != null) SoundButtonText.Text = ListenerPaused ? "Sound Off" : "Sound On";
    }

    void RefreshVibrationLabel()
    {
        if (VibrationButtonText != null) VibrationButtonText.Text = VibrationIsOff ? "Vibrations Off" : "Vibrations On";
    }
}
