/*
 * Checks how the placers turn a slot number into a position and how they count what lies on them.
 * Placer builds each one with activation suspended, so its layout fields are set before it becomes
 * active. The layout tests ask for positions by explicit slot or let the placer choose the next
 * slot from its own state. The last test instead follows the object count, the arrival count and
 * the listeners through additions and removals.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class PlacerTests
{
    /// <summary>
    /// Runs setup inside the suspension; leaving the using block on return is what lets the placer
    /// activate with its final layout.
    /// </summary>
    static T Placer<T>(WorldRig rig, Action<T> setup) where T : CObjectPlacerBase, new()
    {
        using (rig.Host.Runtime.SuspendActivation())
        {
            var placer = new SceneObject("Placer").AddComponent<T>();
            setup(placer);
            return placer;
        }
    }

    [Fact]
    public void Grid_slots_fill_right_then_forward_then_the_next_layer()
    {
        using var rig = WorldRig.Create();
        // Two columns over a width of 2 give cells 1 wide, so the first centre lies at -1 + 0.5 =
        // -0.5. Slot 3 is column 1, row 1, at (0.5, 0, 0.5); slot 4 starts the next layer at
        // height 0.3.
        var grid = Placer<CGridPlacer>(rig, p =>
        {
            p.ColumnCount = 2;
            p.RowCount = 2;
            p.Width = 2f;
            p.Length = 2f;
            p.HeightStep = 0.3f;
        });
        var item = rig.SpawnItem(Vector3.Zero);
        var expected = new[]
        {
            new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f),
            new Vector3(0.5f, 0f, 0.5f), new Vector3(-0.5f, 0.3f, -0.5f),
        };
        for (int slot = 0; slot < expected.Length; slot++)
            Assert.True(Vector3.Distance(expected[slot], grid.GetPlacementPosition(item, slot)) < 1e-5f, "slot " + slot);
        // The next item goes to the slot of the count placed.
        grid.AddObjectExternal(item);
        // One item is now on the grid, so the next slot is 1, the right-hand cell of the first
        // row.
        Assert.True(Vector3.Distance(expected[1], grid.GetPlacement(item)) < 1e-5f);
    }

    // Columns = nearest integer to width / cell + 0.5 with exact halves to the even neighbour, which stored layouts rely on.
    [Theory]
    [InlineData(1f, 0.5f, 2)]
    [InlineData(1f, 0.4f, 3)]
    [InlineData(2f, 1f, 2)]
    [InlineData(2.2f, 1f, 3)]
    public void Step_sized_layouts_round_their_column_count_half_to_even(float width, float item_size, int columns)
    {
        using var rig = WorldRig.Create();
        // The length of 10 leaves room for further rows, so the slot after the last column wraps
        // to a new row and not to a new layer.
        var rect = Placer<CObjectPlacerRectangularShape>(rig, p =>
        {
            p.Width = width;
            p.Length = 10f;
            p.WidthStep = item_size;
            p.LengthStep = 1f;
            p.HeightStep = 1f;
        });
        var item = rig.SpawnItem(Vector3.Zero);
        // Worked for the cases: 1 / 0.5 + 0.5 = 2.5 gives 2, 1 / 0.4 + 0.5 = 3 gives 3, 2 / 1 +
        // 0.5 = 2.5 gives 2, and 2.2 / 1 + 0.5 = 2.7 gives 3.
        var first = rect.GetPlacementPosition(item, 0);
        // The last slot of the first row and the first of the second row.
        var last = rect.GetPlacementPosition(item, columns - 1);
        // If the placer had more columns than expected, this slot would still be in the first row
        // and the X and Z checks below would fail.
        var wrapped = rect.GetPlacementPosition(item, columns);
        Assert.Equal(first.X + item_size * (columns - 1), last.X, 4);
        Assert.Equal(first.X, wrapped.X, 4);
        Assert.Equal(first.Z + 1f, wrapped.Z, 4);
        // The rectangle starts at the corner; the collider grid starts half a cell in.
        Assert.Equal(-width / 2f, first.X, 4);
    }

    [Fact]
    public void The_stacked_placer_takes_a_new_slot_on_every_call_and_gives_one_back_on_each_removal()
    {
        using var rig = WorldRig.Create();
        // Two slots make a full layer here, so the third call must go back to the first position,
        // one step up.
        var stacked = Placer<CStackedObjectPlacer>(rig, p =>
        {
            p.RowCount = 2;
            p.ColumnCount = 1;
        });
        var item = rig.SpawnItem(Vector3.Zero);
        // Asking for a placement uses up a slot even though nothing is added, so three calls with
        // the same item give three positions.
        var a = stacked.GetPlacement(item);
        var b = stacked.GetPlacement(item);
        var c = stacked.GetPlacement(item);
        Assert.Equal(new Vector3(0f, 0f, 0f), a);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), c);
        // The item is added so that there is something to remove. The removal gives back one slot,
        // so the next call repeats the third position instead of moving on to a fourth.
        stacked.AddObjectExternal(item);
        stacked.RemoveFromEnd();
        Assert.Equal(c, stacked.GetPlacement(item));
    }

    [Fact]
    public void An_override_without_its_transform_places_at_the_world_origin()
    {
        using var rig = WorldRig.Create();
        var grid = Placer<CGridPlacer>(rig, p =>
        {
            p.ColumnCount = 2;
            p.RowCount = 2;
            p.OverridePlacecment = true;
        });
        // Moved away from the origin, so that falling back to the placer's own transform would
        // give a different answer from the one expected.
        grid.Transform.Position = new Vector3(5f, 0f, 5f);
        Assert.Equal(Vector3.Zero, grid.GetPlacementPosition(rig.SpawnItem(Vector3.One), 3));
    }

    [Fact]
    public void Removals_keep_the_arrival_count_and_listeners_to_what_was_on_the_placer()
    {
        using var rig = WorldRig.Create();
        var placer = Placer<CTablePlacer>(rig, _ => { });
        var added = new List<CStackabeObjectBase>();
        var removed = new List<CStackabeObjectBase>();
        placer.AddCallbackWhenObjectAdded(added.Add);
        placer.AddCallbackWhenObjectRemoved(removed.Add);
        var landed = rig.SpawnItem(Vector3.Zero);
        var flying = rig.SpawnItem(Vector3.Zero);
        var stranger = rig.SpawnItem(Vector3.Zero);

        // An external addition counts as arrived at once, while AddObject leaves its item on the
        // way because no time is stepped. That gives two objects and one arrival.
        placer.AddObjectExternal(landed);
        placer.AddObject(flying);
        Assert.Equal((2, 1), (placer.GetObjectCount(), placer.GetReachedObjectCount()));
        Assert.Equal(new[] { landed, flying }, added);

        // An item that is not on the placer changes nothing and raises nothing.
        placer.RemoveObject(stranger);
        Assert.Equal((2, 1), (placer.GetObjectCount(), placer.GetReachedObjectCount()));
        Assert.Empty(removed);

        // The uncounted removal leaves the arrival count; on an empty placer it returns none and raises nothing.
        Assert.Same(flying, placer.RemoveObjectFromEnd());
        Assert.Equal(1, placer.GetReachedObjectCount());
        Assert.Null(flying.OwnerMarker);
        // RemoveObject does lower the arrival count, so removing the landed item brings both
        // counts to 0.
        placer.RemoveObject(landed);
        Assert.Equal((0, 0), (placer.GetObjectCount(), placer.GetReachedObjectCount()));
        Assert.Null(placer.RemoveObjectFromEnd());
        Assert.Equal(new[] { flying, landed }, removed);
    }
}
