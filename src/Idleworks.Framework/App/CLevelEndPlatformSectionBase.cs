using System.Numerics;
using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// One scored section of a runner level's end platform: it shows its multiplier, lights up when activated and reports
/// the player running onto it.
/// </summary>
public class CLevelEndPlatformSectionBase : Component, ITriggerListener
{
    /// <summary>The tag of the runner whose entering a section counts.</summary>
    public const string PlayerTag = "Player";

    public Material? PassiveMaterial;
    public Material? ActiveMaterial;
    public string Prefix = "";
    public string Postfix = "";
    public UiText? LevelCountText;
    public Renderer? Platform;
    public List<ParticleSystem> ParticleSystems = new();
    public bool OverrideMultiplier;
    public float DecimalCount = 1f;
    public float Multiplier;

    // The one payload of this section's enter event.
    [NonSerialized] readonly CLevelEndSectionObserverArgs _enterArgs = new();

    protected override void OnCreated()
    {
    }

    /// <summary>The world size of the section's collider; zero without one.</summary>
    public virtual Vector3 GetSize()
    {
        var collider = GetComponent<Collider>();
        return collider == null ? Vector3.Zero : collider.WorldBounds.Size;
    }

    public virtual void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(PlayerTag)) return;
        _enterArgs.LevelEndPlatformSection = this;
        CSOA.Publish(CGameSubjects.LevenEndPlatformSectionEnter, _enterArgs);
    }

    /// <summary>Takes the section's multiplier (unless it keeps its own), writes it on the label and goes passive.</summary>
    public virtual void SetEndSection(float level)
    {
        if (!OverrideMultiplier) Multiplier = level;
        if (LevelCountText != null)
        {
            int decimals = Math.Max(0, (int)DecimalCount);
            LevelCountText.Text = Prefix + Multiplier.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + Postfix;
        }
        if (Platform != null) Platform.SharedMaterial = PassiveMaterial;
    }

    public virtual void Activate()
    {
        if (Platform != null) Platform.SharedMaterial = ActiveMaterial;
        foreach (var particles in ParticleSystems)
            if (Exists(particles)) particles.Play();
    }
}
