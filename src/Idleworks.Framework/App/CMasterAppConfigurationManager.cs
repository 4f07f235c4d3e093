
namespace Idleworks.Framework.App;

/// <summary>
/// Keeps the master app configuration for every level scene: it lives in the host scene and survives scene loads.
/// Readers check that the holder exists and <see cref="GetIsEnabled"/> before they take any value.
/// </summary>
public class CMasterAppConfigurationManager : Component
{
    static readonly SingletonSlot<CMasterAppConfigurationManager> s_instance = new();
    public static CMasterAppConfigurationManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public CMasterAppConfigurationDataAsset? MasterAppConfiguration;

    protected override void OnCreated()
    {
        // A later holder replaces an earlier one.
        s_instance.Claim(this);
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public bool GetIsEnabled() => MasterAppConfiguration?.MasterAppConfigurationEnabled ?? false;

    /// <summary>The enabled configuration of the live holder, or null.</summary>
    public static CMasterAppConfigurationDataAsset? GetEnabledConfiguration()
    {
        var holder = Instance;
        return Exists(holder) && holder!.GetIsEnabled() ? holder.MasterAppConfiguration : null;
    }
}
