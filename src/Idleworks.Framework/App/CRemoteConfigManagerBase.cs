using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The framework's remote-configuration holder: initial, current and simulated parameter sets, a loader behind
/// <see cref="IRemoteConfigImplementor"/>, and publication of the current set on <c>RemoteConfigDataLoaded</c>, only
/// while <see cref="CanPublishRemoteConfigData"/> allows it (forbidden while a scene loads). A refused publication is
/// tried again every frame until it goes out. Games derive their own parameter set and manager.
/// </summary>
public class CRemoteConfigManagerBase : Component
{
    static readonly SingletonSlot<CRemoteConfigManagerBase> s_instance = new();
    public static CRemoteConfigManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public bool RemoteConfingEnabled;
    public Component? RemoteConfigProvider;
    public bool SimulateConfigDataUpdate;
    [NonSerialized] public bool CanPublishRemoteConfigData;
    [NonSerialized] public IRemoteConfigImplementor? RemoteConfigImplementorIF;
    public CRemoteConfigParamBase InitialRemoteConfigParam = new();
    [NonSerialized] public CRemoteConfigParamBase CurrentRemoteConfigParam = new();
    public CRemoteConfigParamBase SimulatedRemoteConfigParam = new();
    [NonSerialized] public bool EnableLateRemoteDataPublish;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        if (RemoteConfigProvider == null) return;
        RemoteConfigImplementorIF = RemoteConfigProvider as IRemoteConfigImplementor;
        if (RemoteConfigImplementorIF == null)
        {
            Log.Error("CRemoteConfigManagerBase: " + RemoteConfigProvider + " is not a remote-configuration loader");
            return;
        }
        ResetConfigParamsToDefaults();
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnFirstFrame()
    {
        if (RemoteConfingEnabled) RemoteConfigImplementorIF?.StartLoad(StartLoadRemoteData);
    }

    protected override void OnFrame()
    {
        if (SimulateConfigDataUpdate)
        {
            PublishSimulatedData();
            SimulateConfigDataUpdate = false;
        }
        if (EnableLateRemoteDataPublish) PublishRemoteData();
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>Copies one parameter set into another; a derived manager copies its own fields.</summary>
    public virtual void CopyFromTo(CRemoteConfigParamBase from, CRemoteConfigParamBase to) { }

    public virtual void ResetConfigParamsToDefaults()
    {
        CopyFromTo(InitialRemoteConfigParam, CurrentRemoteConfigParam);
        CopyFromTo(CurrentRemoteConfigParam, SimulatedRemoteConfigParam);
    }

    /// <summary>Reads the loaded values; the base resets to the defaults.</summary>
    public virtual void LoadRemoteData() => ResetConfigParamsToDefaults();

    /// <summary>The loader's callback.</summary>
    public void StartLoadRemoteData() => LoadRemoteData();

    public virtual CRemoteConfigParamBase GetRemoteConfigParam() => CurrentRemoteConfigParam;

    public virtual void CopySimulatedConfigParamsToRemoteConfigParam() => CopyFromTo(SimulatedRemoteConfigParam, CurrentRemoteConfigParam);

    public virtual CRemoteConfigParamBase GetSimulatedRemoteConfigParam() => SimulatedRemoteConfigParam;

    public virtual string GenerateExperimentName(CRemoteConfigParamBase param) => "";

    /// <summary>Publishes the current set when allowed; otherwise it stays pending and is tried again each frame.</summary>
    public bool PublishRemoteData()
    {
        bool published = false;
        if (CanPublishRemoteConfigData)
        {
            var param = GetRemoteConfigParam();
            CSOA.Publish(CGameSubjects.RemoteConfigDataLoaded,
                new CRemoteConfigObserverArgs { RemoteConfigParamBase = param, ExperimentName = GenerateExperimentName(param) });
            published = true;
        }
        EnableLateRemoteDataPublish = !published;
        return published;
    }

    public void PublishSimulatedData()
    {
        CopySimulatedConfigParamsToRemoteConfigParam();
        PublishRemoteData();
    }

    public bool HandleLateRemoteDataPublish() => PublishRemoteData();

    public void SetCanPublishRemoteConfigData(bool val) => CanPublishRemoteConfigData = val;
}
