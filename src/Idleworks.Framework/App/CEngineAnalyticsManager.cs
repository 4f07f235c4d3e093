
namespace Idleworks.Framework.App;

/// <summary>A place for the engine's own analytics service; this system connects none, so it does nothing.</summary>
public class CEngineAnalyticsManager : Component
{
    static readonly SingletonSlot<CEngineAnalyticsManager> s_instance = new();
    public static CEngineAnalyticsManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        s_instance.Claim(this, keepFirst: true);
        SceneObject.KeepAcrossScenes(Owner);
        InitEngineAnalytics();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public virtual void InitEngineAnalytics() { }
}
