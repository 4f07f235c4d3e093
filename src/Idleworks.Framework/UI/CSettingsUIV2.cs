/*
 * Drives sound and vibration from icon buttons, with the wanted state arriving as an argument. On
 * the first frame the panel is hidden and both click handlers are run once with the current state,
 * which sets icons, devices and saved keys in one pass. Later clicks take the same path, so an
 * icon and its setting change together.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>The icon-based settings panel: sound and vibration, each shown by an active or a passive icon and stored at once.</summary>
public class CSettingsUIV2 : Component
{
    public static readonly string SoundFxKey = "SoundFx";
    public static readonly string VibrationOffKey = "VibrationOff";

    public SceneObject? SettingsPanel;
    public UiImage? VolumeActiveIcon;
    public UiImage? VolemanPassiveIcon;
    public UiImage? VibrationActiveIcon;
    public UiImage? VibrationPassiveIcon;
    public SceneObject? SettingsPanelCloseButton;

    protected override void OnFirstFrame()
    {
        // Hidden without a report, since the player has not visited the screen.
        ActivateSettingsPanel(false, report: false);
        OnSoundButtonClicked(!AudioSystem.Current.ListenerPaused);
        // A missing key counts as vibration on. A stored 1 gives false: the passive icon shows, 1
        // is written back and the haptics manager is switched off.
        OnVibrationButtonClicked(!(CPrefKeyManager.GetKeyVal(VibrationOffKey, out int off, 0) && off == 1));
    }

    public void ActivateSettingsPanel(bool is_active) => ActivateSettingsPanel(is_active, report: true);

    void ActivateSettingsPanel(bool is_active, bool report)
    {
        CEngineUtil.SetActive(SettingsPanel, is_active);
        CEngineUtil.SetActive(SettingsPanelCloseButton, !is_active);
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (is_active && report && Exists(analytics))
            analytics!.LogScreenVisit(CAnalyticsScreenNames.SettingsScreenName, CAnalyticsScreenNames.MainMenuScreenName);
    }

    public void OnSoundButtonClicked(bool is_active)
    {
        ShowIcons(VolumeActiveIcon, VolemanPassiveIcon, is_active);
        AudioSystem.Current.ListenerPaused = !is_active;
        // Saved as on = 1, while the vibration key below is saved as off = 1; keep the two senses
        // apart when editing.
        CPrefKeyManager.SetKeyVal(SoundFxKey, is_active ? 1 : 0);
    }

    public void OnVibrationButtonClicked(bool is_active)
    {
        ShowIcons(VibrationActiveIcon, VibrationPassiveIcon, is_active);
        CPrefKeyManager.SetKeyVal(VibrationOffKey, is_active ? 0 : 1);
        var haptics = CVibrationManager.Instance;
        if (Exists(haptics)) haptics!.VibrationOff = !is_active;
    }

    /// <summary>
    /// The two icons are always set as opposites, so one call replaces the other; either may be
    /// missing.
    /// </summary>
    static void ShowIcons(UiImage? active, UiImage? passive, bool is_active)
    {
        CEngineUtil.SetActive(active, is_active);
        CEngineUtil.SetActive(passive, !is_active);
    }
}
