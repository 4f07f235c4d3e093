using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The loading screen of the host scene: its camera object (the screen shows while it is on) and its panel. The first
/// controller is kept across scene loads; every controller starts hidden.
/// </summary>
public class CSceneLoadingUIController : Component
{
    static readonly SingletonSlot<CSceneLoadingUIController> s_instance = new();
    public static CSceneLoadingUIController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? Camera;
    public CLoadingPanel? LoadingPanel;

    protected override void OnCreated()
    {
        if (!Exists(Instance))
        {
            s_instance.Claim(this);
            SceneObject.KeepAcrossScenes(Owner);
        }
        ShowCamera(false);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public void ShowCamera(bool val) => CEngineUtil.SetActive(Camera, val);

    /// <summary>Bar at percent / 100, clamped to 0..1.</summary>
    public void ShowProgess(float percent) => LoadingPanel?.SetLoadingSlider(percent * 0.01f);

    public void HideAll()
    {
        ShowCamera(false);
        LoadingPanel?.StopLoadingText();
    }
}
