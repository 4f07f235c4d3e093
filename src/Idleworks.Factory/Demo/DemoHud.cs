
namespace Idleworks.Factory.Demo;

/// <summary>
/// The demo's HUD: a radial fill that sweeps round, and a button that bursts sparkles, counts its clicks in an
/// outlined text and moves the view on to the next camera.
/// </summary>
public sealed class DemoHud : Component
{
    public UiButton? Button;
    public UiImage? Fill;
    public UiText? Label;
    public UiParticleEmitter? Burst;
    public DemoCameraSwitcher? Switcher;

    /// <summary>Seconds for one full sweep of the fill.</summary>
    public float FillPeriod = 3f;

    int _clicks;

    protected override void OnFirstFrame()
    {
        // A level scene's application root shows the HUD once the level is up; the demo has none, so it does so itself.
        var hud = Idleworks.Framework.UI.CGameplayUIBase.Instance;
        if (Exists(hud))
        {
            hud!.EnableAppRender(true);
            // The upgrade panel opens from its button.
            hud.SetUpgradableVisiblity(false);
        }
        Button?.Clicked.AddListener(OnClick);
        UpdateLabel();
    }

    protected override void OnDestroyed() => Button?.Clicked.RemoveListener(OnClick);

    protected override void OnFrame()
    {
        if (Fill != null && FillPeriod > 0f) Fill.FillAmount = EngineTime.Now / FillPeriod % 1f;
    }

    void OnClick()
    {
        _clicks++;
        Burst?.Emit(40);
        Switcher?.Next();
        UpdateLabel();
    }

    void UpdateLabel()
    {
        if (Label != null) Label.Text = "Clicks: " + _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
