namespace Idleworks.Framework.UI;

/// <summary>A particle hand whose size grows with its distance from the main camera, so it keeps about one size on screen.</summary>
public class CHandIndicator : Component
{
    [NonSerialized] public ParticleSystem? HandParticle;

    const float SizePerDistance = 0.15f;

    protected override void OnCreated()
    {
        HandParticle = GetComponent<ParticleSystem>();
        ApplySize();
    }

    protected override void OnFrame() => ApplySize();

    void ApplySize()
    {
        var cam = SceneCamera.Main;
        if (HandParticle == null || cam == null) return;
        HandParticle.StartSize = SizePerDistance * System.Numerics.Vector3.Distance(Transform.Position, cam.Transform.Position);
    }
}
