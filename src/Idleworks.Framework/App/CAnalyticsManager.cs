using System.Globalization;
using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>
/// The single analytics entry point. Callers skip analytics while <see cref="AnalyticsManagerInstance"/> is unset.
/// Until back ends are configured each call is written to the engine log.
/// </summary>
public class CAnalyticsManager : Component
{
    public static CAnalyticsManager? AnalyticsManagerInstance;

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
}
