/*
 * Checks the tutorial manager's guiding and its visit steps on a small rig without the onboarding
 * level. The first tests call the manager directly: the static resampling of the guide line, the
 * placing of the two arrows and the drawing of the path. The last one registers a TestVisit, whose
 * getter the test controls, lets the manager start it over a few frames and then compares
 * completion and guidance. TutorialRig.Create takes the callback that registers steps, so a step
 * must be configured there, before frames run.
 */
using System.Numerics;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Motion;

namespace Idleworks.Tests.Factory.Tutorial;

/// <summary>
/// The tutorial framework: the guide line's resampling, the arrows, visit and look steps stepped by their manager, the
/// onboarding flag and the shared saved counts.
/// </summary>
public sealed class TutorialFrameworkTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Each row gives the corners, the spacing and the expected points. A segment longer than the
    /// spacing is cut and gives up its start point; one that is not longer keeps it, so 0.5 m at
    /// 0.5 m returns both ends unchanged. The last corner is added at the end, which is why it can
    /// appear twice and why a lone corner comes back as it is.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> Resampling => new()
    {
        // A long segment is cut into equal steps; the short one after it keeps its start, so (2,0,0) comes twice.
        { [V(0, 0, 0), V(2, 0, 0), V(2, 0, 0.3f)], 0.5f, [V(0.5f, 0, 0), V(1, 0, 0), V(1.5f, 0, 0), V(2, 0, 0), V(2, 0, 0), V(2, 0, 0.3f)] },
        // 1.2 m at 0.5 m gives two steps of 0.6 m, and the last corner again.
        { [V(0, 0, 0), V(0, 0, 1.2f)], 0.5f, [V(0, 0, 0.6f), V(0, 0, 1.2f), V(0, 0, 1.2f)] },
        { [V(1, 0, 1)], 0.5f, [V(1, 0, 1)] },
        { [V(0, 0, 0), V(0.5f, 0, 0)], 0.5f, [V(0, 0, 0), V(0.5f, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Resampling))]
    public void The_guide_path_is_resampled_along_its_corners(Vector3[] corners, float d, Vector3[] expected)
    {
        var points = CGenericTutorialManager.GenerateVerticesWithDistance(corners.ToList(), d);
        Assert.Equal(expected.Length, points.Count);
        // Cut points come from float arithmetic, so they are compared by distance and not for
        // equality.
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 1e-5f, $"point {i}: {points[i]}");
    }

    /// <summary>
    /// Assert.Throws accepts exactly this exception type, so throwing a derived one would fail the
    /// test.
    /// </summary>
    [Fact]
    public void An_empty_path_cannot_be_resampled() =>
        Assert.Throws<ArgumentException>(() => CGenericTutorialManager.GenerateVerticesWithDistance(new List<Vector3>(), 0.5f));

    [Fact]
    public void The_arrows_float_two_metres_above_the_ground_and_the_from_arrow_turns_to_the_target_only_when_apart()
    {
        using var rig = TutorialRig.Create();
        // The heights 7 and -5 are thrown away: both arrows end up at y = 2, and only x and z are
        // kept.
        rig.Manager.SetFromArrowPosition(V(3, 7, 4));
        rig.Manager.SetToArrowPosition(V(3, -5, 10));
        rig.Frames(1);
        Assert.Equal(V(3, 2, 4), rig.FromArrow.Transform.Position);
        Assert.Equal(V(3, 2, 10), rig.ToArrow.Transform.Position);
        Assert.True(Vector3.Dot(rig.FromArrow.Transform.Forward, Vector3.UnitZ) > 0.99f);

        var facing = rig.FromArrow.Transform.Rotation;
        // The target now shares x = 3 and z = 4 with the from arrow, which leaves no horizontal
        // direction to face, so the previous rotation must survive.
        rig.Manager.SetToArrowPosition(V(3, 1, 4));
        rig.Frames(1);
        Assert.Equal(facing, rig.FromArrow.Transform.Rotation);
    }

    [Fact]
    public void Guiding_draws_the_line_along_the_navigation_path_and_a_disabled_agent_clears_it()
    {
        using var rig = TutorialRig.Create();
        rig.Manager.GuideArrow(rig.Player.Transform.Position, V(0, 0, 6));
        Assert.True(rig.FromArrow.ActiveSelf && rig.ToArrow.ActiveSelf);
        Assert.Equal(V(0, 0, 6), TutorialRig.Flat(rig.Manager.LastPath![^1]));
        // A straight 6 m path at 0.5 m: twelve steps and the end once more.
        Assert.Equal(13, rig.Line.PositionCount);

        // With the path switched off, guiding has to leave the line empty even though the agent
        // still works.
        rig.Manager.ShowPath(false);
        rig.Manager.HideArrows();
        rig.Manager.GuideArrow(rig.Player.Transform.Position, V(0, 0, 6));
        Assert.Equal(0, rig.Line.PositionCount);

        // The path is switched on again first, so that an empty line can only be due to the
        // disabled agent.
        rig.Manager.ShowPath(true);
        rig.Manager.mAgent!.Enabled = false;
        rig.Manager.GuideArrow(rig.Player.Transform.Position, V(0, 0, 6));
        Assert.Equal(0, rig.Line.PositionCount);
    }

    /// <summary>A visit step whose target and extra condition the test sets.</summary>
    public class TestVisit : CVisitLocationTutorial
    {
        public Vector3 Target = new(0, 0, 8);
        public CEntityUnlocker? Unlocker;
        public bool HasTarget = true;

        /// <summary>
        /// The callback is set after the base call so that the test's version is the one that
        /// stays. It reads the fields whenever it is called, so values set in the configure
        /// callback are picked up.
        /// </summary>
        public override void InitOnce()
        {
            base.InitOnce();
            ParamGetterCallback = a =>
            {
                a.TargetItem = HasTarget ? this : null;
                a.DistanceTolerance = 2f;
                a.TargetLocation = Target;
                a.EntityUnlocker = Unlocker;
                return HasTarget;
            };
        }
    }

    static CEntityUnlocker Zone(int cost, bool locked)
    {
        var zone = new SceneObject("Zone");
        // Made inactive before the unlocker is added, so its lock, price and persistence are set
        // while the object is inactive.
        zone.SetActive(false);
        var u = zone.AddComponent<CEntityUnlocker>();
        u.Locked = locked;
        u.CurrentUnlockCost = cost;
        u.IsPersistent = false;
        return u;
    }

    public enum Case { Walks, StaysAway, AnywhereOnceConditionHolds, ZoneAlreadyOpen, ZoneTooDear, NoTarget }

    /// <summary>
    /// The two flags are whether the step completes and whether it guides. An open zone completes
    /// without guiding, as there is nothing left to walk to. A zone that is too dear and a missing
    /// target give neither, even when the player walks to the spot.
    /// </summary>
    [Theory]
    [InlineData(Case.Walks, true, true)]
    [InlineData(Case.StaysAway, false, true)]
    [InlineData(Case.AnywhereOnceConditionHolds, true, true)]
    [InlineData(Case.ZoneAlreadyOpen, true, false)]
    [InlineData(Case.ZoneTooDear, false, false)]
    [InlineData(Case.NoTarget, false, false)]
    public void A_visit_step_completes_by_arriving_by_its_condition_or_by_an_open_zone(Case c, bool completes, bool guides)
    {
        TestVisit? step = null;
        using var rig = TutorialRig.Create(m => step = m.Step<TestVisit>(40, "GO THERE", s =>
        {
            if (c == Case.AnywhereOnceConditionHolds) { s.DontCheckProximity = true; s.ExternalConditionSatisfied = false; }
            if (c == Case.ZoneAlreadyOpen) s.Unlocker = Zone(10, locked: false);
            if (c == Case.ZoneTooDear) s.Unlocker = Zone(50, locked: true);
            if (c == Case.NoTarget) s.HasTarget = false;
        }));
        rig.Frames(6);
        if (c == Case.AnywhereOnceConditionHolds)
        {
            // Six frames without completion show that the condition holds the step back although
            // proximity is ignored.
            Assert.False(step!.CompleteSignalReceived);
            step.ExternalConditionSatisfied = true;
            rig.Frames(1);
        }
        // Guidance is compared before the walk, because a step that completes may take its arrows
        // down.
        Assert.Equal(guides, rig.ToArrow.ActiveSelf);
        Assert.NotNull(step);
        if (guides) Assert.Equal("GO THERE", rig.Caption.Text);
        // The two unlisted completing cases are not walked, so their completion must come from the
        // condition or the open zone.
        if (c is Case.Walks or Case.ZoneTooDear or Case.NoTarget) rig.WalkTo(V(0, 0, 8), 1f);
        rig.Frames(3);
        // The step may have moved on by the time it is checked, so being in Completed or
        // PostComplete counts as well.
        Assert.Equal(completes, step.GetIsComplete() || step.JobState is EJobstate.Completed or EJobstate.PostComplete);
        if (c == Case.ZoneTooDear) Assert.False(rig.ToArrow.ActiveSelf);
    }
}
