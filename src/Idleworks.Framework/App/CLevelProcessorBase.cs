using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>
/// The per-level hooks the round controller calls at each step of a round; all empty here but the level start, which can
/// give the level's virtual camera this level's follow offset. The game's processor overrides them.
/// </summary>
public class CLevelProcessorBase : Component
{
    static readonly SingletonSlot<CLevelProcessorBase> s_instance = new();
    public static CLevelProcessorBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public bool OverrideVirtualCameraSettings;
    public Vector3 VirtualCameraOffSet;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public virtual void StartLevel()
    {
        if (OverrideVirtualCameraSettings) AdjustVirtualCameraSettings();
    }

    /// <summary>The round controller's follow-offset component takes <see cref="VirtualCameraOffSet"/>.</summary>
    public void AdjustVirtualCameraSettings()
    {
        var round = CGameManagerBase.Instance;
        if (Exists(round)) round!.SetVirtualCamFollowOffset(VirtualCameraOffSet);
        else Log.Error("AdjustVirtualCameraSettings: no round controller in the scene");
    }

    public virtual void RunLevelAtTabToStartWait()
    {
    }

    public virtual void PrerunOnce()
    {
    }

    public virtual void RunLevel()
    {
    }

    public virtual void EndLevel()
    {
    }

    public virtual void LevelEndingStarted()
    {
    }

    public virtual void OnMouseDownStart()
    {
    }

    public virtual void OnMouseDown()
    {
    }

    public virtual void OnMouseUp()
    {
    }

    public virtual void ReturnedToMainMenu()
    {
    }

    public virtual void OnRestartEntered()
    {
    }

    public virtual void OnLevelSkipped()
    {
    }

    public virtual void OnFinishLineCrossed(object player)
    {
    }
}
