namespace Idleworks.Framework.App;

/// <summary>Whether the HUD shows its frame-rate text.</summary>
public enum EFPSUIPolicy
{
    Show = 0,
    Hide = 1,
}
