/*
 * Registers itself as the shared instance, then switches its own object off, so callers reach the
 * hidden panel through Instance.
 */
namespace Idleworks.Framework.UI;

/// <summary>Two health bars under a level caption; hidden until something shows it.</summary>
public class CHealthVersusPanelController : Component
{
    static readonly SingletonSlot<CHealthVersusPanelController> s_instance = new();

    public static CHealthVersusPanelController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public CHealthBarUI[] HealthBarUIList = new CHealthBarUI[2];
    public UiText? LevelText;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        Owner.SetActive(false);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnEnabled()
    {
        if (LevelText == null) return;
        var hud = CGameplayUIBase.Instance;
        // Copied from the HUD at each enabling, so a level change while the panel is open does not
        // show until it is enabled again.
        LevelText.Text = "Level " + (hud?.LevelText?.Text ?? "");
    }
}
