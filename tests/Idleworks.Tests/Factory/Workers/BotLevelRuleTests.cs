/*
 * Pins the bot level formulas at their ends, midpoint and outside their range, comparing to four
 * decimals.
 */
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Workers;

public sealed class BotLevelRuleTests
{
    [Theory]
    [InlineData(-0.5f, 0.5f, 0.4f)]
    [InlineData(0f, 0.5f, 0.4f)]
    [InlineData(0.5f, 0.4f, 0.275f)]
    [InlineData(1f, 0.3f, 0.15f)]
    [InlineData(3f, 0.3f, 0.15f)]
    public void Load_and_drop_times_run_from_the_first_level_to_the_last_and_hold_outside(float t, float load, float drop)
    {
        // Both times fall linearly and t is clamped to 0..1: at 0.5 the load time is halfway from
        // 0.5 to 0.3, giving 0.4, and the drop time halfway from 0.4 to 0.15, giving 0.275.
        Assert.Equal(load, CBotLevelRule.GetLoadDurationSec(t), 4);
        Assert.Equal(drop, CBotLevelRule.GetDropDurationSec(t), 4);
    }

    // Without a container the bounds are the upgradable's own.
    [Theory]
    [InlineData(2f, 4f, 2f, 2f, 1.3f)]
    [InlineData(2f, 4f, 4f, 2f, 2f)]
    [InlineData(2f, 4f, 3f, 2f, 1.65f)]
    [InlineData(2f, 4f, 9f, 2f, 2f)]
    [InlineData(2f, 4f, 4f, 3f, 3f)]
    [InlineData(3f, 3f, 3f, 2f, 1.3f)]
    public void The_walk_animation_runs_from_1_3_times_at_the_slowest_speed_to_the_fastest_factor(float min, float max, float speed, float fastest, float expected)
    {
        using var host = HeadlessHost.Create();
        var level = new SceneObject("BotLevel").AddComponent<CBotSpecificUpgradableObject>();
        level.BotSpeedProcessingParameters = new CRangedFloatParam { MinVal = min, MaxVal = max };
        // Speed 3 in 2..4 is halfway, so 1.3 + 0.5 * (2 - 1.3) = 1.65; speed 9 holds at the
        // fastest factor, and equal bounds give 1.3.
        Assert.Equal(expected, CBotLevelRule.GetAnimationMultiplier(speed, level, fastest), 4);
    }
}
