using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The loading screen of the host scene: its camera object (the screen shows while it is on) and its panel. The first
/// controller is kept across scene loads; every controller starts hidden.
/// </summary>
public class CSceneLoadingUIController : Component
{
    public static CSceneLoadingUIController? Instance;

    public SceneObject? Camera;
    public CLoadingPanel? LoadingPanel;

    protected override void OnCreated()
    {
        if (!Exists(Instance))
        {
            Instance = this;
            SceneObject.KeepAcrossScenes(Owner);
        }
        ShowCamera(false);
    }

    public void ShowCamera(bool val) => CEngineUtil.SetActive(Camera, val);

    /// <summary>Bar at percent / 100, clamped to 0..1.</summary>
    public void ShowProgess(float percent) => LoadingPanel?.SetLoadingSlider(percent * 0.01f);

    public void HideAll()
    {
        ShowCamera(false);
        LoadingPanel?.StopLoadingText();
    }
}
