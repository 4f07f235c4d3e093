using Idleworks.Engine;
using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>
/// The per-level hooks the round controller calls at each step of a round; all empty here, the game's processor
/// overrides them.
/// </summary>
public class CLevelProcessorBase : Component
{
    public static CLevelProcessorBase? Instance;

    public bool OverrideVirtualCameraSettings;
    public Vector3 VirtualCameraOffSet;

    protected override void OnCreated() => Instance = this;

    public virtual void StartLevel()
    {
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
