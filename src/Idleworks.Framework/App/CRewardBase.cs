namespace Idleworks.Framework.App;

/// <summary>The reward of a rewarded video as the provider reports it.</summary>
public class CRewardBase
{
    public string Label = "";
    public int Amount;
    public bool IsValid;
}
