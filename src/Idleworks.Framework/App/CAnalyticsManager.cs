using System.Globalization;
using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>
/// The single analytics entry point. Callers skip analytics while <see cref="AnalyticsManagerInstance"/> is unset.
/// Until back ends are configured each call is written to the engine log.
/// </summary>
public class CAnalyticsManager : Component
{
    public static CAnalyticsManager? AnalyticsManagerInstance;

    /// <summary>Touch zones across the screen width.</summary>
    public int ScreenTouchZoneRowCount = 4;

    /// <summary>Touch zones up the screen height.</summary>
    public int ScreenTouchZoneColCount = 6;

    protected override void OnCreated()
    {
        // The first manager stays for the whole run.
        if (AnalyticsManagerInstance == null || AnalyticsManagerInstance.IsDestroyed) AnalyticsManagerInstance = this;
        SceneObject.KeepAcrossScenes(Owner);
    }

    public virtual void LogException(Exception e, string exception_log)
    {
        Log.Info("CAnalyticsManager LogException " + exception_log + " " + e.GetType().Name);
    }

    public virtual void LogGeneralDesignEvent(string event_name, float event_value, string param1_name, string param1_val)
    {
        Log.Info("CAnalyticsManager LogGeneralDesignEvent " + event_name + " value: "
            + event_value.ToString(CultureInfo.InvariantCulture) + " " + param1_name + ": " + param1_val);
    }

    public virtual void LogGeneralDesignEventLevelAware(string event_name, float event_value, string param1_name, string param1_val)
    {
        Log.Info("CAnalyticsManager LogGeneralDesignEventLevelAware " + event_name + " value: "
            + event_value.ToString(CultureInfo.InvariantCulture) + " " + param1_name + ": " + param1_val);
    }

    public virtual void LogTutorialStart(string tutorial_name, int step)
    {
        Log.Info("CAnalyticsManager LogTutorialStart " + tutorial_name + " " + step.ToString(CultureInfo.InvariantCulture));
    }

    public virtual void LogTutorialComplete(string tutorial_name, int step)
    {
        Log.Info("CAnalyticsManager LogTutorialComplete " + tutorial_name + " " + step.ToString(CultureInfo.InvariantCulture));
    }
    public virtual void LogAppLaunched() => Info("LogAppLaunched");
    public virtual void LogLevelLoaded() => Info("LogLevelLoaded");
    public virtual void OnLevelStarted() => Info("OnLevelStarted");
    public virtual void OnLevelRestarted() => Info("OnLevelRestarted");
    public virtual void OnLevelSkipped() => Info("OnLevelSkipped");
    public virtual void OnLevelFailed() => Info("OnLevelFailed");
    public virtual void OnLevelCompleted() => Info("OnLevelCompleted");
    public virtual void LogAppReviewDisplay() => Info("LogAppReviewDisplay");

    public virtual void LogPlayTime(bool is_win, float level_play_time_sec) =>
        Info("LogPlayTime " + (is_win ? "win " : "fail ") + level_play_time_sec.ToString(CultureInfo.InvariantCulture));

    public virtual void LogFailReason(int fail_reason, float fail_time_sec) =>
        Info("LogFailReason " + fail_reason.ToString(CultureInfo.InvariantCulture) + " " + fail_time_sec.ToString(CultureInfo.InvariantCulture));

    public virtual void LogSystemStatus(int app_state) => Info("LogSystemStatus " + app_state.ToString(CultureInfo.InvariantCulture));
    public virtual void LogButtonClick(string button_name) => Info("LogButtonClick " + button_name);
    public virtual void LogIngameCurrency(int val) => Info("LogIngameCurrency " + val.ToString(CultureInfo.InvariantCulture));
    public virtual void LogSpecialLevelStart(string special_level_name) => Info("LogSpecialLevelStart " + special_level_name);
    public virtual void LogGamePlayScreenTouchStart(int zone) => Info("LogGamePlayScreenTouchStart " + zone.ToString(CultureInfo.InvariantCulture));
    public virtual void LogGamePlayScreenTouchEnd(int zone) => Info("LogGamePlayScreenTouchEnd " + zone.ToString(CultureInfo.InvariantCulture));
    public virtual void LogMainMenuScreenTouchStart(int zone) => Info("LogMainMenuScreenTouchStart " + zone.ToString(CultureInfo.InvariantCulture));
    public virtual void LogMainMenuScreenTouchEnd(int zone) => Info("LogMainMenuScreenTouchEnd " + zone.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The zone of a screen position (pixels, bottom-left origin): numbered 1 from the bottom-left, left to right, then
    /// bottom to top. A position on or past an edge (a pointer outside the window) counts in the nearest edge zone.
    /// </summary>
    public virtual int GetSceenTouchZone(Vector3 mouse_pos)
    {
        int rows = Math.Max(1, ScreenTouchZoneRowCount);
        int cols = Math.Max(1, ScreenTouchZoneColCount);
        var input = EngineRuntime.Current.Input;
        int columnWidth = Math.Max(1, input.ScreenWidth / rows);
        int rowHeight = Math.Max(1, input.ScreenHeight / cols);
        int column = Clamp(mouse_pos.X / columnWidth, rows - 1);
        int row = Clamp(mouse_pos.Y / rowHeight, cols - 1);
        return column + 1 + rows * row;
    }

    static int Clamp(float cell, int last)
    {
        if (!(cell > 0f)) return 0;
        return cell >= last ? last : (int)cell;
    }

    static void Info(string text) => Log.Info("CAnalyticsManager " + text);
}
