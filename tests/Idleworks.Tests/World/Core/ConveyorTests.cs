/*
 * Exercises CSplineObjectCarrier, a belt that pulls objects from a host, rides them along a spline
 * and hands them back at their stop point. Belt builds a straight belt with a scripted Host that
 * queues objects and records the time of each fetch and hand-back. Each test fills Host.Waiting,
 * steps the rig, and reads those records, the items' positions and the belt's own lists. Covered
 * are fetch timing, stop points, the bounded list of finished entries, pausing and trigger zones.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class ConveyorTests
{
    /// <summary>
    /// Stands on the other side of the belt's host interface: the belt asks whether it may run,
    /// pulls objects from Waiting, and reports each finished ride. Fetches and CarriedAt hold
    /// engine times in the same order as the objects, so index i in both belongs to one item as
    /// long as items finish in the order they were fetched.
    /// </summary>
    sealed class Host : ISplineObjectCarrierHostIF
    {
        public bool CanRun = true;
        public readonly Queue<SceneObject> Waiting = new();
        public readonly List<float> Fetches = new();
        public readonly List<SceneObject> Carried = new();
        public readonly List<float> CarriedAt = new();

        public bool CanCarrierRun(CSplineObjectCarrier carrier) => CanRun;

        public SceneObject? GetObjectFromHostToCarrier(CSplineObjectCarrier carrier)
        {
            // Null tells the belt there is nothing to carry; such empty requests are left out of
            // Fetches, so its gaps measure real hand-outs.
            if (Waiting.Count == 0) return null;
            Fetches.Add(EngineTime.Now);
            return Waiting.Dequeue();
        }

        public void OnObjectCarried(CSplineObjectCarrier carrier, SceneObject obj)
        {
            Carried.Add(obj);
            CarriedAt.Add(EngineTime.Now);
        }
    }

    // A straight 10 m belt along +x at the origin, ending at x = 10.
    static (CSplineObjectCarrier, Host) Belt(WorldRig rig, CSplineObjectCarrier.EEndPointMode mode, Action<CSplineObjectCarrier>? configure = null)
    {
        var host = new Host();
        CSplineObjectCarrier belt;
        // Activation is held back until the spline, end point, mode and any extra configuration
        // are set, so the components do not wake up half-configured. The host is attached after
        // activation.
        using (rig.Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject("Belt");
            var spline = o.AddComponent<Spline>();
            spline.ControlPoints.Add(Vector3.Zero);
            spline.ControlPoints.Add(new Vector3(10f, 0f, 0f));
            var end = new SceneObject("End", o.Transform);
            end.Transform.Position = new Vector3(10f, 0f, 0f);
            belt = o.AddComponent<CSplineObjectCarrier>();
            belt.mPathSpline = spline;
            belt.EndPoint = end.Transform;
            belt.EndPointMode = mode;
            configure?.Invoke(belt);
        }
        belt.SetSplinceObjetCarrierHostIF(host);
        return (belt, host);
    }

    [Fact]
    public void Items_are_fetched_at_most_every_separation_over_speed_and_only_while_the_host_allows()
    {
        using var rig = WorldRig.Create();
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation);
        for (int i = 0; i < 4; i++) host.Waiting.Enqueue(rig.SpawnItem(new Vector3(-1f, 0f, 0f)).Owner);
        // Four items are already waiting during this second, so the absence of fetches can come
        // just from the host's refusal.
        host.CanRun = false;
        rig.StepSeconds(1f);
        Assert.Empty(host.Fetches);
        host.CanRun = true;
        rig.StepUntil(() => host.Fetches.Count == 4, 3f);
        // The separation divided by the speed gives 0.4 s here. A fetch can happen no earlier, and
        // the upper bound allows two frames of 1/60 s because time advances in whole steps.
        for (int i = 1; i < 4; i++) Assert.InRange(host.Fetches[i] - host.Fetches[i - 1], 0.4f, 0.4f + 2f / 60f);
    }

    [Fact]
    public void Without_separation_every_item_stops_at_the_end_and_is_handed_back_there()
    {
        using var rig = WorldRig.Create();
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation);
        var items = Enumerable.Range(0, 3).Select(_ => rig.SpawnItem(Vector3.Zero)).ToList();
        foreach (var i in items) host.Waiting.Enqueue(i.Owner);
        rig.StepUntil(() => host.Carried.Count == 3, 6f);
        Assert.All(items, i => Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), i.Transform.Position) < 1e-3f));
        // Reaching the end does not by itself make an item available to stackers.
        Assert.All(items, i => Assert.False(i.IsObjectReadyForStacking));
        // Finished entries move out of the riding elements but remain readable in the complete
        // queue.
        Assert.Equal(3, belt.GetCompleteQueue().Count);
        Assert.False(belt.HasElement());
    }

    // A belt runs for as long as the factory does: its list of finished entries keeps the latest, not every item ever.
    [Fact]
    public void The_finished_entries_of_a_long_running_belt_stay_bounded_and_end_with_the_latest_item()
    {
        using var rig = WorldRig.Create();
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation);
        // Six more than the list can keep, so the oldest entries have to be dropped during the
        // run.
        int total = CSplineObjectCarrier.MaxCompleteEntries + 6;
        CStackabeObjectBase? last = null;
        for (int i = 0; i < total; i++)
        {
            last = rig.SpawnItem(Vector3.Zero);
            host.Waiting.Enqueue(last.Owner);
        }
        // The time limit grows with the number of items: 0.5 s each covers the 0.4 s fetch
        // interval, and the extra 5 s cover the last ride.
        rig.StepUntil(() => host.Carried.Count == total, total * 0.5f + 5f);
        Assert.Equal(CSplineObjectCarrier.MaxCompleteEntries, belt.GetCompleteQueue().Count);
        // The newest entry is at the end of the list, so trimming has to take entries from the
        // front.
        Assert.Same(last!.Owner, belt.GetCompleteQueue()[^1].Obj);
    }

    // Past the kept list's length a belt rides its items on the entries of items it finished long ago: a later item
    // must start its ride afresh, not where the entry's last item ended.
    [Fact]
    public void Items_carried_after_the_kept_list_is_full_ride_the_whole_belt_like_the_first()
    {
        using var rig = WorldRig.Create();
        var (_, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation);
        // Twice the limit, so the second half of the items rides after the list has filled up.
        int total = CSplineObjectCarrier.MaxCompleteEntries * 2;
        var items = new List<CStackabeObjectBase>();
        for (int i = 0; i < total; i++)
        {
            // Spawned 1 m beside the belt, so the final position check passes only if the belt has
            // really moved the item.
            var item = rig.SpawnItem(new Vector3(0f, 0f, 1f));
            items.Add(item);
            host.Waiting.Enqueue(item.Owner);
        }
        rig.StepUntil(() => host.Carried.Count == total, total * 0.5f + 5f);
        Assert.Equal(items.Select(i => i.Owner), host.Carried);
        // The first ride, on a fresh entry, is the yardstick: 10 m in 2 to 2.3 s. A later item
        // that inherited old progress would arrive too early and fall outside the two-frame
        // tolerance.
        float firstRide = host.CarriedAt[0] - host.Fetches[0];
        Assert.InRange(firstRide, 2f, 2.3f);
        for (int i = 1; i < total; i++) Assert.InRange(host.CarriedAt[i] - host.Fetches[i], firstRide - 2f / 60f, firstRide + 2f / 60f);
        Assert.All(items, i => Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), i.Transform.Position) < 1e-3f));
    }

    // Each item stops one separation behind the items still on the belt; the count of every item ever registered would
    // have pushed later items' stop points back past the belt's start.
    [Fact]
    public void With_separation_an_item_stops_behind_the_items_still_riding()
    {
        using var rig = WorldRig.Create();
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.OffsetWithObjectSeperation);
        var first = rig.SpawnItem(Vector3.Zero);
        host.Waiting.Enqueue(first.Owner);
        rig.StepUntil(() => host.Carried.Count == 1, 4f);
        Assert.Equal(10f, first.Transform.Position.X, 3);
        for (int round = 0; round < 6; round++)
        {
            var item = rig.SpawnItem(Vector3.Zero);
            host.Waiting.Enqueue(item.Owner);
            // Waiting for each hand-back before queueing the next item keeps the belt empty at
            // every fetch, so no offset may build up over the rounds.
            rig.StepUntil(() => host.Carried.Contains(item.Owner), 4f, "item " + round);
            // Alone on the belt, each one stops at the end again.
            Assert.Equal(10f, item.Transform.Position.X, 3);
        }
        // This count includes finished items, 1 + 6 = 7, which is why it cannot serve as the
        // number of items still riding.
        Assert.Equal(7, belt.QueuedObjectCount);

        var a = rig.SpawnItem(Vector3.Zero);
        var b = rig.SpawnItem(Vector3.Zero);
        // At 2 m/s with 1 m between items, b follows about 0.5 s after a, whose ride takes 5 s.
        // One item is therefore ahead of b on the belt, and b stops at 10 - 1 × 1 = 9 while a
        // stops at 10.
        belt.ObjectSpeedMeterPerSec = 2f;
        belt.ObjectSeparationMeter = 1f;
        host.Waiting.Enqueue(a.Owner);
        host.Waiting.Enqueue(b.Owner);
        rig.StepUntil(() => host.Carried.Contains(b.Owner), 10f);
        Assert.Equal(10f, a.Transform.Position.X, 3);
        Assert.Equal(9f, b.Transform.Position.X, 3);
    }

    [Fact]
    public void A_paused_belt_keeps_its_items_and_its_track_still_and_resumes_where_it_stopped()
    {
        using var rig = WorldRig.Create();
        Material track = null!;
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation, b =>
        {
            var renderer = b.Owner.AddComponent<ShapeRenderer>();
            var animator = b.Owner.AddComponent<CMachineTrackAnimator>();
            animator.TrackRenderer = renderer;
            b.TrackAnimator = animator;
        });
        // Read after Belt returns, because the animator is added under suspended activation and
        // its material is there once it has woken.
        track = belt.TrackAnimator!._trackMaterial!;
        rig.Step(5);
        // With nothing to carry, the track does not scroll.
        Assert.Equal(0f, track.MainTextureOffset.Y);
        var item = rig.SpawnItem(Vector3.Zero);
        host.Waiting.Enqueue(item.Owner);
        rig.StepSeconds(0.6f);
        float x = item.Transform.Position.X;
        // Makes sure the item is well under way but not yet at the end; otherwise the stillness
        // checked below would prove nothing.
        Assert.InRange(x, 0.5f, 9f);
        Assert.True(track.MainTextureOffset.Y < 0f);
        belt.PauseMotion();
        float offset = track.MainTextureOffset.Y;
        rig.StepSeconds(0.5f);
        // Exact equality is intended: a paused belt must not move the item or the track even by a
        // rounding error.
        Assert.Equal(x, item.Transform.Position.X);
        Assert.Equal(offset, track.MainTextureOffset.Y);
        belt.ResumeMotion();
        rig.Step();
        // One step after resuming, the item has moved by about one frame's travel. If the 0.5 s
        // pause were caught up, the jump would be over 2 m at this belt's speed.
        Assert.InRange(item.Transform.Position.X - x, 0.01f, 0.2f);
    }

    [Fact]
    public void Trigger_zones_report_only_items_still_riding_the_belt()
    {
        using var rig = WorldRig.Create();
        var reports = new List<(int Key, CStackabeObjectBase Item)>();
        CSplineCarrierTrigger zone = null!;
        var (belt, host) = Belt(rig, CSplineObjectCarrier.EEndPointMode.NoSeparation);
        using (rig.Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject("Spout");
            // The zone sits at the middle of the belt, and its 1 m box covers x 4.5 to 5.5, so the
            // item passes through it on its way.
            o.Transform.Position = new Vector3(5f, 0f, 0f);
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 2f, 2f);
            zone = o.AddComponent<CSplineCarrierTrigger>();
            zone.Owner = belt;
            zone.Key = 3;
        }
        belt.AddSplineTrigger((t, i) => reports.Add((t.Key, i)));
        var item = rig.SpawnItem(Vector3.Zero);
        host.Waiting.Enqueue(item.Owner);
        // Starts 5 m above the belt, outside the 2 m tall box, and is moved into the zone later.
        // It was never given to the belt, so its contact must not be reported.
        var stranger = rig.SpawnItem(new Vector3(5f, 5f, 0f));
        rig.StepUntil(() => host.Carried.Count == 1, 4f);
        stranger.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Step(3);
        // Comparing the whole list also rules out a second report of the same item while it
        // crosses the box.
        Assert.Equal(new[] { (3, (CStackabeObjectBase)item) }, reports);
    }
}
