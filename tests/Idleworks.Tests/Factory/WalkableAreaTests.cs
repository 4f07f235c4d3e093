/*
 * Checks how a line's unlock implementor treats its four areas and when it asks the camera for a
 * look. Each test builds a rig, gets a wired zone from AddZone, then calls the implementor's
 * SetActive itself or lets simulated time pass, and reads the scene objects and the manager
 * singletons. Time decides the outcome: the same opening call is silent one step after the build
 * but counts as live after several seconds. The rig must therefore exist before the zone, and be
 * stepped before the asserts that depend on time.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>A line's unlock implementor: silent restore at load, the reveal of a live unlock, and the attention looks.</summary>
public class WalkableAreaTests
{
    sealed class Zone
    {
        public CEntityUnlockImplementorWithWalkableArea Implementor = null!;
        public CEntityUnlocker Unlocker = null!;
        public SceneObject Target = null!, Walkable = null!, Next = null!, Extra = null!, Blocked = null!;
    }

    /// <summary>
    /// The level processor and look manager are added before the zone, and the tests later reach
    /// both through their static instances. Initial and current cost are set equal, so the zone
    /// starts with nothing paid towards it.
    /// </summary>
    static Zone AddZone(FactoryRig rig, bool reveal, bool look = false, bool blocked = false, int cost = 100)
    {
        var z = new Zone();
        rig.Add<CArcadeIdleLevelProcessor>("Level");
        rig.Add<CCamLookManager>("Looks").UpdateStartMode = Idleworks.Framework.Foundation.EUpdateStartMode.Immediate;
        z.Target = new SceneObject("Line");
        z.Walkable = new SceneObject("Walkable");
        z.Next = new SceneObject("Next");
        z.Extra = new SceneObject("Extra");
        // Starts hidden, so finding it active later proves that the implementor switched it on
        // from EnableList.
        z.Extra.SetActive(false);
        z.Blocked = new SceneObject("Blocked");
        z.Blocked.SetActive(blocked);
        rig.Build("Zone", o =>
        {
            z.Implementor = o.AddComponent<CEntityUnlockImplementorWithWalkableArea>();
            z.Implementor.WalkableArea = z.Walkable;
            z.Implementor.NextWalkableArea = z.Next;
            z.Implementor.ShowNextWalkableArea = reveal;
            z.Implementor.OpenedCandyLineType = EStackableObjectType.Jelibon;
            z.Implementor.EnableList.Add(z.Extra);
            z.Implementor.LookatWhenUnlockAvailable = look;
            z.Implementor.BlockedArea = z.Blocked;
            z.Unlocker = o.AddComponent<CEntityUnlocker>();
            z.Unlocker.Locked = true;
            z.Unlocker.InitialUnlockCost = z.Unlocker.CurrentUnlockCost = cost;
        });
        return z;
    }

    [Fact]
    public void A_zone_restored_open_at_load_hides_its_areas_without_a_reveal()
    {
        using var rig = new FactoryRig();
        var z = AddZone(rig, reveal: true);
        rig.Host.Step();
        // Only one step has run, so this opening is taken as a restore: Extra stays off and no
        // reveal starts.
        z.Implementor.SetActive(z.Target, true);
        Assert.Equal((true, false, false, false), (z.Target.ActiveSelf, z.Walkable.ActiveSelf, z.Next.ActiveSelf, z.Extra.ActiveSelf));
        Assert.False(CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance!.GetIsRevealRunning());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zone_opened_during_play_reveals_the_next_area_when_asked(bool reveal)
    {
        using var rig = new FactoryRig();
        var z = AddZone(rig, reveal);
        z.Implementor.SetActive(z.Target, false);
        Assert.Equal((false, true, true), (z.Target.ActiveSelf, z.Walkable.ActiveSelf, z.Next.ActiveSelf));
        // Moves past the load phase, so the opening below is treated as a live unlock.
        rig.Host.StepSeconds(5.5f);
        z.Implementor.SetActive(z.Target, true);
        Assert.Equal((true, false), (z.Target.ActiveSelf, z.Walkable.ActiveSelf));
        // EnableList objects come on here only with the reveal; a plain opening leaves them off.
        Assert.Equal(reveal, z.Extra.ActiveSelf);
        Assert.Equal(reveal, CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance!.GetIsRevealRunning());
        // The reveal shrinks the next area away after its camera delay; without one it is hidden at once.
        rig.Host.StepSeconds(reveal ? 8f : 0.1f);
        Assert.False(z.Next.ActiveSelf);
    }

    [Fact]
    public void An_open_zone_draws_a_look_after_10_s_and_another_once_affordable_but_not_within_60_s()
    {
        // 30 coins against a cost of 100 keeps the zone unaffordable until the wallet is topped
        // up.
        using var rig = new FactoryRig(coins: 30);
        var z = AddZone(rig, reveal: false, look: true, cost: 100);
        var looks = CCamLookManager.Instance!;
        var seen = new List<float>();
        bool was = false;
        void Watch(float seconds)
        {
            float end = EngineTime.Now + seconds;
            while (EngineTime.Now < end)
            {
                rig.Host.Step();
                bool now = looks.HasLookTask();
                // Records only the step where a look begins, so one lasting many steps counts
                // once; keeping the flag outside Watch covers a look that spans two calls.
                if (now && !was) seen.Add(EngineTime.Now);
                was = now;
            }
        }
        float start = EngineTime.Now;
        Watch(20f);
        Assert.Single(seen);
        Assert.InRange(seen[0] - start, 10f, 10.2f);
        rig.Wallet.Add(0, 100);
        // The zone is affordable from 20 s, yet this watch ends near 60 s, only about 50 s after
        // the first look, so no second one may appear.
        Watch(40f);
        Assert.Single(seen);
        Watch(20f);
        Assert.Equal(2, seen.Count);
        Assert.InRange(seen[1] - seen[0], 60f, 61.5f);
    }
}
