
namespace Idleworks.Framework.App;

/// <summary>
/// Keeps the master app configuration for every level scene: it lives in the host scene and survives scene loads.
/// Readers check that the holder exists and <see cref="GetIsEnabled"/> before they take any value.
/// </summary>
public class CMasterAppConfigurationManager : Component
{
    public static CMasterAppConfigurationManager? Instance;

    public CMasterAppConfigurationDataAsset? MasterAppConfiguration;

    protected override void OnCreated()
    {
        // A later holder replaces an earlier one.
        Instance = this;
        SceneObject.KeepAcrossScenes(Owner);
    }

    public bool GetIsEnabled() => MasterAppConfiguration?.MasterAppConfigurationEnabled ?? false;

    /// <summary>The enabled configuration of the live holder, or null.</summary>
    public static CMasterAppConfigurationDataAsset? GetEnabledConfiguration()
    {
        var holder = Instance;
        return Exists(holder) && holder!.GetIsEnabled() ? holder.MasterAppConfiguration : null;
    }
}
