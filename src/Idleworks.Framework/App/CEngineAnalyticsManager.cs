
namespace Idleworks.Framework.App;

/// <summary>A place for the engine's own analytics service; this system connects none, so it does nothing.</summary>
public class CEngineAnalyticsManager : Component
{
    public static CEngineAnalyticsManager? Instance;

    protected override void OnCreated()
    {
        if (!Exists(Instance)) Instance = this;
        SceneObject.KeepAcrossScenes(Owner);
        InitEngineAnalytics();
    }

    public virtual void InitEngineAnalytics() { }
}
