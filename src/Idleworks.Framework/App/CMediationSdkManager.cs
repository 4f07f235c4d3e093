using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// Starts the ads mediation service once, when the host scene is created, and 3 s of engine time after the service
/// reports that it is initialised hands the provider to the ads front end on <c>AdsProviderInit</c>. The SDK key is
/// the setting "ads.sdkKey"; <see cref="MediationSdkKey"/> is the level data's default behind it.
/// </summary>
public class CMediationSdkManager : Component
{
    const float ProviderHandOverDelaySec = 3f;

    public string MediationSdkKey = "";
    static readonly SingletonSlot<CMediationSdkManager> s_instance = new();
    public static CMediationSdkManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    [NonSerialized] public bool IsInit;

    bool _starter;
    bool _published;
    float _initTime;

    protected override void OnCreated()
    {
        if (!Exists(Instance))
        {
            _starter = true;
            string key = AppSettings.Current.GetString("ads.sdkKey", MediationSdkKey);
            PlatformServices.Ads.Initialise(key, OnSdkInitialised);
        }
        s_instance.Claim(this);
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    void OnSdkInitialised()
    {
        if (IsInit) return;
        IsInit = true;
        _initTime = EngineTime.Now;
    }

    public bool GetIsInit() => IsInit;

    protected override void OnFrame()
    {
        if (!_starter || _published || !IsInit || EngineTime.Now < _initTime + ProviderHandOverDelaySec) return;
        _published = true;
        CSOA.Publish(CGameSubjects.AdsProviderInit, new CAdsProviderObserverArgs { AdsProvider = CMediationAdsProvider.Instance });
        Log.Info("rvd Inited: ");
    }
}
