using Idleworks.Framework.Motion;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's named moments of machine animations.</summary>
public enum EAnimationTriggerKeys
{
    None = -1,
    PressMachine = 0,
}

/// <summary>A trigger instant keyed by the game's <see cref="EAnimationTriggerKeys"/>.</summary>
public class CProductSpecificAnimationTriggerInstant : CAnimationTriggerInstantBase
{
    public EAnimationTriggerKeys Key = EAnimationTriggerKeys.None;

    public CProductSpecificAnimationTriggerInstant() => TriggerKey = (int)Key;

    /// <summary>The key is level data, set after construction: take it again when the behaviour receives the instant.</summary>
    public override void AssignKey() => TriggerKey = (int)Key;
}
