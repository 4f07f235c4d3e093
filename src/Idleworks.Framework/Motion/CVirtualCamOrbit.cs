namespace Idleworks.Framework.Motion;

/// <summary>Holds the follow-offset component an orbiting camera set-up refers to.</summary>
public class CVirtualCamOrbit : Component
{
    public VirtualCameraFollow? Transposer;
}
