using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>
/// How every worker follows the shared bot level: its stack capacity, its walking speed and the pace of its walk
/// animation, and for the route bots also how fast its stack loads and drops. Every other upgradable kind is ignored.
/// </summary>
public static class CBotLevelRule
{
    public const float FirstLevelLoadDurationSec = 0.5f;
    public const float LastLevelLoadDurationSec = 0.3f;
    public const float FirstLevelDropDurationSec = 0.4f;
    public const float LastLevelDropDurationSec = 0.15f;
    public const float SlowestAnimationMultiplier = 1.3f;
    public const float FastestAnimationMultiplier = 2f;

    public static bool GetIsBotLevel(CUpgradableObjectBase? upgradable) =>
        upgradable != null && upgradable.GetItemType() == (int)EUpgradeItemType.BotLevel;

    /// <summary>The load duration at level fraction <paramref name="t"/>: a fraction below zero counts as the first level.</summary>
    public static float GetLoadDurationSec(float t) => Interpolate(FirstLevelLoadDurationSec, LastLevelLoadDurationSec, t);

    public static float GetDropDurationSec(float t) => Interpolate(FirstLevelDropDurationSec, LastLevelDropDurationSec, t);

    static float Interpolate(float first, float last, float t) => t < 0f ? first : first + (last - first) * MathF.Min(t, 1f);

    /// <summary>
    /// The animation multiplier for a walking speed, between the bounds of the bot level found in the upgradable
    /// container (those of <paramref name="fallback"/> when there is none): the slowest speed walks at 1.3 times.
    /// </summary>
    public static float GetAnimationMultiplier(float speed, CBotSpecificUpgradableObject? fallback, float fastest)
    {
        var container = CUpgradableObjectContainer.Instance;
        var bounds = container != null ? container.GetUpgradable((int)EUpgradeItemType.BotLevel) as CBotSpecificUpgradableObject : null;
        bounds ??= fallback;
        if (bounds == null) return SlowestAnimationMultiplier;
        return CMath.Remap(speed, bounds.GetMinBotSpeedValue(), bounds.GetMaxBotSpeedValue(), SlowestAnimationMultiplier, fastest);
    }

    /// <summary>
    /// Applies the bot level to one worker and returns its walking speed (<paramref name="speed"/> unchanged for any
    /// other kind). The shift workers keep their stack's own load and drop durations
    /// (<paramref name="set_stack_durations"/> false).
    /// </summary>
    public static float Apply(CUpgradableObjectBase upgradable, CObjectStackBase? stack, CNavmeshBasedMotionController? motion,
        CArcadeIdleAIBotPlayerAnimatorController? animator, float speed, float fastest_animation, bool set_stack_durations)
    {
        if (!GetIsBotLevel(upgradable)) return speed;
        float t = upgradable.GetTf();
        if (stack != null)
        {
            stack.MaxStackCount = (int)MathF.Truncate(upgradable.GetValue());
            if (set_stack_durations)
            {
                if (stack.StackLoader != null) stack.StackLoader.StackLoadDurationSec = GetLoadDurationSec(t);
                if (stack.StackUnloader != null) stack.StackUnloader.DropDurationSec = GetDropDurationSec(t);
            }
        }
        var bot = upgradable as CBotSpecificUpgradableObject;
        if (bot != null) speed = bot.GetBotSpeedValue();
        motion?.SetSpeed(speed);
        animator?.SetSpeedMultiplier(GetAnimationMultiplier(speed, bot, fastest_animation));
        return speed;
    }
}
