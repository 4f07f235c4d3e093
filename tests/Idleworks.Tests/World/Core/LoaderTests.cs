/*
 * Tests how a carrier's loader positions the items of its stack, by adding items directly with
 * Stack.Add rather than through markers. Static placement parents items to the stack's start and
 * gives each a fixed spot, either by summed heights or from a grid placer. Dynamic placement lets
 * each item follow the one below, which makes the tower lean while the carrier walks. Removal,
 * leaning and the flight onto the top are checked by positions after stepping.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class LoaderTests
{
    /// <summary>
    /// The extra configuration runs after the placement mode is set, so a test can add a placer or
    /// change flight settings on the same carrier.
    /// </summary>
    static WorldRig.Carrier Carrier(WorldRig rig, EStackPlacementMode placement, Action<WorldRig.Carrier>? more = null) =>
        rig.AddCarrier("Bot", new Vector3(0f, 0f, -20f), c =>
        {
            c.Loader.StackPlacementMode = placement;
            more?.Invoke(c);
        });

    /// <summary>
    /// Height relative to the parent, which for a static pile is the stack's start transform.
    /// </summary>
    static float LocalHeight(CStackabeObjectBase item) => item.Transform.LocalPosition.Y;

    [Fact]
    public void A_static_pile_without_a_placer_stacks_each_item_on_its_own_height_and_relays_after_a_removal()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, EStackPlacementMode.Static);
        rig.Step();
        var items = new List<CStackabeObjectBase>();
        foreach (float scale in new[] { 1f, 2f, 1f })
        {
            var item = rig.SpawnItem(new Vector3(3f, 0f, -20f));
            // Different heights show that offsets are summed per item and not taken as index times
            // a common height.
            item.SizeScale = new Vector3(1f, scale, 1f);
            items.Add(item);
            Assert.True(c.Stack.Add(item));
        }
        rig.StepSeconds(0.3f);
        // Item k sits at e1 + ... + ek along the stack direction (0.5, 1 and 0.5 m tall).
        Assert.Equal(new[] { 0.5f, 1.5f, 2f }, items.Select(i => MathF.Round(LocalHeight(i), 4)));
        Assert.All(items, i => Assert.Same(c.Stack.StackStartTransform, i.Transform.Parent));

        c.Stack.RemoveAt(0);
        // The rest are laid again without a step in between: the 1 m item now sits at 1, and the
        // one above it at 1 + 0.5 = 1.5.
        Assert.Equal(new[] { 1f, 1.5f }, items.Skip(1).Select(i => MathF.Round(LocalHeight(i), 4)));
        Assert.Same(items[1], c.Loader.GetStackBaseObject());
        Assert.Null(items[0].Transform.Parent);
    }

    [Fact]
    public void A_static_pile_with_a_placer_lands_each_item_in_the_placers_slot_of_its_index()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, EStackPlacementMode.Static, x =>
        {
            var grid = x.Root.AddComponent<CGridPlacer>();
            // Two columns over a width of 1 m give slots at x -0.25 and 0.25. With a single row,
            // the third item starts a second layer 0.5 m up.
            grid.ColumnCount = 2;
            grid.RowCount = 1;
            grid.Width = 1f;
            grid.Length = 0.5f;
            grid.HeightStep = 0.5f;
            grid.Center = x.Stack.StackStartTransform;
        });
        rig.Step();
        var items = Enumerable.Range(0, 3).Select(_ => rig.SpawnItem(Vector3.Zero)).ToList();
        foreach (var item in items) Assert.True(c.Stack.Add(item));
        rig.StepSeconds(0.3f);
        var locals = items.Select(i => i.Transform.LocalPosition).ToList();
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0f, 0f), locals[0]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0f, 0f), locals[1]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0.5f, 0f), locals[2]) < 1e-4f);
        // Slots go by index, so a removal shifts the others down: the second item takes slot 0,
        // and the third leaves the upper layer for slot 1.
        c.Stack.RemoveAt(0);
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0f, 0f), items[1].Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0f, 0f), items[2].Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void A_dynamic_tower_rests_each_item_on_the_one_below_and_only_a_base_removal_rebases()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, EStackPlacementMode.Dynamic);
        rig.Step();
        var items = Enumerable.Range(0, 3).Select(_ => rig.SpawnItem(new Vector3(2f, 0f, -20f))).ToList();
        foreach (var item in items) Assert.True(c.Stack.Add(item));
        rig.StepSeconds(1f);
        // Here the base rests on the start point itself, so item i is at 0.5 × i, while in the
        // static pile the first item already sits one height up.
        var start = c.Stack.StackStartTransform!.Position;
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(start + new Vector3(0f, 0.5f * i, 0f), items[i].Transform.Position) < 1e-3f, "item " + i);

        // A middle item leaves: the one above chases its new predecessor.
        c.Stack.RemoveAt(1);
        Assert.Same(items[0], c.Loader.GetStackBaseObject());
        rig.StepSeconds(1f);
        Assert.True(Vector3.Distance(start + new Vector3(0f, 0.5f, 0f), items[2].Transform.Position) < 1e-3f);

        c.Stack.RemoveAt(0);
        Assert.Same(items[2], c.Loader.GetStackBaseObject());
        // No step precedes this check: the new base is put on the start point at once, unlike the
        // item above a removed middle one, which needs time to close the gap.
        Assert.True(Vector3.Distance(start, items[2].Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_tower_leans_behind_a_walking_carrier_and_settles_when_it_stops()
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, EStackPlacementMode.Dynamic);
        rig.Step();
        var items = Enumerable.Range(0, 4).Select(_ => rig.SpawnItem(new Vector3(0f, 0f, -20f))).ToList();
        foreach (var item in items) Assert.True(c.Stack.Add(item));
        // Lets the tower settle, so the lean measured next comes from walking and not from
        // loading.
        rig.StepSeconds(0.5f);
        c.Walker.Target = new Vector3(0f, 0f, -10f);
        rig.StepSeconds(1f);
        // Moving toward +z, the top trails behind the base.
        Assert.True(items[3].Transform.Position.Z < items[0].Transform.Position.Z - 0.05f);
        // Arrival ends the walk but not the sway; the 2 s after it are for the upper items to
        // catch up.
        rig.StepUntil(() => c.Walker.Arrived, 5f);
        rig.StepSeconds(2f);
        Assert.True(MathF.Abs(items[3].Transform.Position.Z - items[0].Transform.Position.Z) < 1e-3f);
    }

    // With the routine jump the flight follows the top item; with the tween it lands where the top was and then follows.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_flies_onto_the_top_and_lands_once(bool routine_jump)
    {
        using var rig = WorldRig.Create();
        var c = Carrier(rig, EStackPlacementMode.Dynamic, x =>
        {
            x.Loader.RoutineJump = routine_jump;
            x.Loader.StackLoadDurationSec = 0.4f;
            x.Loader.HeightCurvetureWhenAdd = 1f;
        });
        rig.Step();
        int landings = 0;
        c.Stack.AddOnLoadEndedCallback(_ => landings++);
        // A first item is landed beforehand, so the flyer has a top to aim at.
        Assert.True(c.Stack.Add(rig.SpawnItem(new Vector3(0f, 0f, -20f))));
        rig.StepSeconds(0.5f);
        var flyer = rig.SpawnItem(new Vector3(3f, 0f, -20f));
        Assert.True(c.Stack.Add(flyer));
        // The highest point is sampled after every step, because it cannot be read once the flight
        // is over.
        float peak = 0f;
        while (!flyer.IsReachedStackPositon)
        {
            rig.Step();
            peak = MathF.Max(peak, flyer.Transform.Position.Y);
            Assert.True(EngineTime.Now < 10f, "the flight never landed");
        }
        // One landing for the first item and one for the flyer; a flight reported twice would make
        // it three.
        Assert.Equal(2, landings);
        // The top of the tower is 1.5 m up: the hop passes above it.
        Assert.True(peak > 1.5f + 0.2f, "the jump rises above its target");
        Assert.False(flyer.StackLoadingTweenInprogess);
    }
}
