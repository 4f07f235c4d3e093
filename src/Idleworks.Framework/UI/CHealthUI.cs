/*
 * Keeps an integer count and its text, where HealthLost and HealthGain go through Change and
 * SetHealth writes the text directly. Health changes at once, without limits; only the text waits.
 */
using System.Globalization;

namespace Idleworks.Framework.UI;

/// <summary>A health counter: a loss or gain plays its particles at once and shows the new count half a second later.</summary>
public class CHealthUI : Component
{
    public UiText? HealthText;
    public int Health;
    public UiParticleEmitter? HealthLostParticles;
    public UiParticleEmitter? HealthGainParticles;
    [NonSerialized] public UiParticleEmitter? Particles;

    const float TextDelay = 0.5f;

    Routine? _pendingText;

    protected override void OnFirstFrame()
    {
        ShowHealth();
        Particles = HealthLostParticles;
    }

    public void SetHealth(int health)
    {
        Health = health;
        ShowHealth();
    }

    public void HealthLost() => Change(-1, HealthLostParticles);

    public void HealthGain() => Change(1, HealthGainParticles);

    void Change(int delta, UiParticleEmitter? particles)
    {
        Health += delta;
        // Dropping the pending write makes quick changes share one: two losses 0.2 s apart take
        // the text from 3 straight to 1, 0.5 s after the second.
        StopRoutine(_pendingText);
        Particles?.Stop();
        Particles = particles;
        Particles?.Play();
        _pendingText = RunLater(ShowHealth, TextDelay);
    }

    void ShowHealth()
    {
        if (HealthText != null) HealthText.Text = Health.ToString(CultureInfo.InvariantCulture);
    }
}
