/*
 * Drives a settings panel the way a player would and checks what reaches the stored preferences,
 * the live managers and the wallet. Settings() builds the panel with stand-alone toggles, adds the
 * vibration manager and runs one frame; Flip then puts a toggle in a state and calls the matching
 * handler. Handlers take the new state from the toggle, so the toggle has to be set before the
 * call. The last test leaves the panel aside and follows a question from the HUD to its dialog and
 * back through a callback.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.UI;

/// <summary>The settings panels' toggle sequences and stored counters, the developer-only tools and the question dialog.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the vibration test disposes this rig and puts another in its place;
    /// Dispose then releases whichever one is current.
    /// </summary>
    EconomyRig _rig = EconomyRig.Create(coins: 50);

    public void Dispose() => _rig.Dispose();

    CSettingsUI Settings()
    {
        CSettingsUI settings = null!;
        // The callback assigns the local, so it must have run before the method returns, or the
        // caller would get null.
        _rig.Build("Settings", o =>
        {
            settings = o.AddComponent<CSettingsUI>();
            settings.SoundToggleButton = new SceneObject("Sound", o.Transform).AddComponent<UiToggle>();
            settings.VibrationToggleButton = new SceneObject("Vibration", o.Transform).AddComponent<UiToggle>();
            settings.AdsToggle = new SceneObject("Ads", o.Transform).AddComponent<UiToggle>();
            settings.SoundButtonText = new SceneObject("SoundLabel", o.Transform).AddComponent<UiText>();
        });
        _rig.Add<CVibrationManager>("Haptics");
        _rig.Host.Step();
        return settings;
    }

    static void Flip(UiToggle toggle, bool on, Action call)
    {
        // Setting the state without notifying leaves the explicit call as the one run of the
        // handler. A second run through the toggle's own change event would spoil the counter
        // checks.
        toggle.SetIsOnWithoutNotify(on);
        call();
    }

    [Fact]
    public void Sound_off_and_on_again_stores_it_counts_each_way_and_reports_both()
    {
        var s = Settings();
        Flip(s.SoundToggleButton!, false, s.SoundToggle);
        Assert.True(AudioSystem.Current.ListenerPaused);
        Assert.Equal("Sound Off", s.SoundButtonText!.Text);
        Flip(s.SoundToggleButton!, true, s.SoundToggle);

        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, Prefs.GetInt("SoundFx", -1));
        Assert.Equal((1, 1), (Prefs.GetInt("soundoffcnt", 0), Prefs.GetInt("soundoncnt", 0)));
        Assert.Equal("Sound On", s.SoundButtonText.Text);
        Assert.False(AudioSystem.Current.ListenerPaused);
        // Exactly two events start with "sound", one for each flip.
        Assert.Equal(2, _rig.Analytics.DesignEvents.Count(e => e.StartsWith("sound", StringComparison.Ordinal)));
    }

    [Fact]
    public void Vibration_counters_grow_over_runs()
    {
        var s = Settings();
        Flip(s.VibrationToggleButton!, false, s.VibrationToggle);
        // A second press into the off state still counts: off, off, on gives 2 and 1, so the
        // counters follow handler calls and not changes of state.
        Flip(s.VibrationToggleButton!, false, s.VibrationToggle);
        Flip(s.VibrationToggleButton!, true, s.VibrationToggle);
        Assert.Equal((2, 1), (Prefs.GetInt("viboffcnt", 0), Prefs.GetInt("viboncnt", 0)));
        // This key is inverted compared with SoundFx: 0 here means that vibration is on.
        Assert.Equal(0, Prefs.GetInt("VibrationOff", -1));
        Assert.False(CVibrationManager.Instance!.VibrationOff);

        // The store is taken out before its rig goes and handed to the next one, which imitates a
        // restart. The new panel has to read 2 and 1 back from it, since no toggle is flipped in
        // the second run.
        var store = _rig.Store;
        _rig.Dispose();
        _rig = EconomyRig.Create(store: store);
        var again = Settings();
        Assert.Equal((2, 1), (again.VibrationOffCnt, again.VibrationOnCnt));
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void The_ads_switch_follows_the_toggle(bool toggle, int stored, bool enabled)
    {
        var ads = _rig.Add<CAdsManager>("Ads");
        var s = Settings();
        // Pressed twice into the same state, the stored setting stays with what the toggle shows.
        Flip(s.AdsToggle!, toggle, s.AdsToggleButton);
        // A handler that inverted the stored value instead of reading the toggle would end on the
        // opposite number here, such as 0 instead of 1 for a toggle that is off.
        Flip(s.AdsToggle!, toggle, s.AdsToggleButton);
        Assert.Equal(stored, Prefs.GetInt("AdsOff", -1));
        Assert.Equal(enabled, ads.AdsEnabled);
    }

    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 150)]
    public void The_coin_and_wipe_tools_work_only_in_developer_mode(bool developer, int coins)
    {
        _rig.Host.Runtime.DeveloperMode = developer;
        var s = Settings();
        s.AddCoins(100);
        Assert.Equal(coins, _rig.Coins);
        s.DeleteAllKeys();
        // Outside developer mode the wallet's key must survive, and in developer mode it must be
        // gone, hence the negation.
        Assert.Equal(!developer, Prefs.HasKey("currency_0intval"));
    }

    [Fact]
    public void Reset_progress_empties_the_wallet_and_clears_the_first_launch_flag()
    {
        var s = Settings();
        s.ResetProgress();
        Assert.Equal(0, _rig.Coins);
        // The key is written as 0 and not deleted; a deleted key would give -1.
        Assert.Equal(0, Prefs.GetInt("IsInit", -1));
    }

    [Fact]
    public void A_question_answers_with_its_key_once_and_closes_and_a_plain_close_answers_nothing()
    {
        var panel = _rig.AddConfigured<CQuestionPanelController>("Question", q =>
        {
            q.OkButton = new SceneObject("Ok", q.Owner.Transform).AddComponent<UiButton>();
            q.CancelButton = new SceneObject("Cancel", q.Owner.Transform).AddComponent<UiButton>();
        });
        var hud = _rig.AddConfigured<CGameplayUIBase>("Hud", h => h.QuestionPanelController = panel);
        var answers = new List<(int, EQuestionPanelButtonPressStatus)>();
        // Closed first, so that the check after AskQuestion proves the question itself opened the
        // panel.
        panel.Owner.SetActive(false);

        hud.AskQuestion("Reset?", "Sure?", true, false, false, 7, (k, r) => answers.Add((k, r)));
        Assert.True(panel.Owner.ActiveSelf);
        Assert.False(panel.CancelButton!.Owner.ActiveSelf);
        panel.OnOkPressed();
        Assert.Equal(new[] { (7, EQuestionPanelButtonPressStatus.OkPressed) }, answers);
        Assert.False(panel.Owner.ActiveSelf);

        hud.AskQuestion("Again?", "", true, true, true, 8, (k, r) => answers.Add((k, r)));
        panel.CloseQuestionPanel();
        // Still one answer: closing neither reports key 8 nor repeats the answer for key 7.
        Assert.Single(answers);
        Assert.False(panel.Owner.ActiveSelf);
    }
}
