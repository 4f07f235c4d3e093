using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// A trigger that tells the main player why a place is shut: a floating message and a pulse when the player walks in,
/// and again while it stays, at most once every <see cref="WaitTimeForNextWarning"/> seconds.
/// </summary>
public class CUnlockerWarning : Component, ITriggerListener
{
    public string WarningMessage = "";
    public float DurationOfWarning;
    public float WaitTimeForNextWarning = 5f;
    [NonSerialized] public float LastWarningMessageTime;

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (CItemTags.GetIsMainPlayer(other.Owner)) ShowWarningMessage();
    }

    void ITriggerListener.OnTriggerStayed(Collider other)
    {
        if (CItemTags.GetIsMainPlayer(other.Owner) && EngineTime.Now - LastWarningMessageTime > WaitTimeForNextWarning) ShowWarningMessage();
    }

    public void ShowWarningMessage()
    {
        LastWarningMessageTime = EngineTime.Now;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.ShowDynamicText(WarningMessage, DurationOfWarning, null);
        var haptics = CVibrationManager.Instance;
        if (Exists(haptics)) haptics!.Haptic(EHapticTypes.MediumImpact);
    }
}
