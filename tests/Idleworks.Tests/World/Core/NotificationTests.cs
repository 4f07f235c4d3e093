/*
 * Checks what happens around an item when it moves: the haptic pulses it gives, the registry
 * counts it raises and the filing done by an adaptor's trigger. Each test builds its own WorldRig
 * and adds the components under test in the Create callback, with activation suspended while their
 * fields are set. It then moves items by hand, steps simulated time and reads the recorded pulses,
 * counts or placer contents. The stepping matters, because landings, pickups and trigger contacts
 * happen only as the rig advances.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>What loads and unloads tell the rest of the game: haptic pulses and data-registry counts.</summary>
public class NotificationTests
{
    /// <summary>
    /// Stands in for the device's vibration and keeps each pulse with the engine time at which it
    /// came, so a test can count pulses by type.
    /// </summary>
    public sealed class RecordingHaptics : Component, IVibrationImplementor
    {
        public readonly List<(EHapticTypes Type, float Time)> Pulses = new();
        public void Haptic(EHapticTypes type) => Pulses.Add((type, EngineTime.Now));
    }

    /// <summary>
    /// The recorder and the manager share one object, and the recorder is assigned before the
    /// suspension ends, so the manager has its target when it activates.
    /// </summary>
    static RecordingHaptics AddHaptics(WorldRig rig)
    {
        using (rig.Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject("Haptics");
            var haptics = o.AddComponent<RecordingHaptics>();
            o.AddComponent<CVibrationManager>().VibrationImplemtorComponent = haptics;
            return haptics;
        }
    }

    /// <summary>
    /// Makes one entry per id. An id left out here has no entry, so a later lookup for it has
    /// nothing to count in.
    /// </summary>
    static CDataRegistryManager AddRegistry(WorldRig rig, params EDataId[] ids)
    {
        using (rig.Host.Runtime.SuspendActivation())
        {
            var registry = new SceneObject("DataRegistry").AddComponent<CDataRegistryManager>();
            registry.CommonEntries = ids.Select(id => new CCommonDataEntry { DataId = id, LogAnalytics = false }).ToArray();
            return registry;
        }
    }

    [Fact]
    public void Load_pulses_are_throttled_per_interval_and_an_item_marked_quiet_gives_none()
    {
        RecordingHaptics haptics = null!;
        WorldRig.Carrier player = null!;
        using var rig = WorldRig.Create(r =>
        {
            haptics = AddHaptics(r);
            player = r.AddCarrier("Player", Vector3.Zero);
        });
        rig.StepSeconds(0.2f);
        // Five items in one frame: only the first start pulse passes the 0.1 s throttle.
        for (int i = 0; i < 5; i++) Assert.True(player.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        // 0.3 s is well past the 0.1 s throttle, so if the next item gives no pulse, its flag is
        // the reason and not the interval.
        rig.StepSeconds(0.3f);
        Assert.Equal(1, haptics.Pulses.Count(p => p.Type == EHapticTypes.SoftImpact));
        var quiet = rig.SpawnItem(Vector3.Zero);
        quiet.DisableHapticsForThisObject = true;
        Assert.True(player.Stack.Add(quiet));
        rig.StepSeconds(0.3f);
        // Counts pulses of all types, so neither the start nor the landing of the quiet item may
        // add one to the single pulse from before.
        Assert.Single(haptics.Pulses);
        // The flag lasts until the item has landed.
        Assert.False(quiet.DisableHapticsForThisObject);
    }

    [Fact]
    public void Markers_and_stacks_count_their_items_in_the_data_registry()
    {
        CDataRegistryManager registry = null!;
        WorldRig.Station shelf = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            registry = AddRegistry(r, EDataId.ObjectAddedToMainPlayerStack, EDataId.ObjectRemovedFromMainPlayerStack, EDataId.Currency0);
            shelf = r.AddStation("Shelf", Vector3.Zero, 101, outputs: 1, configure: s =>
            {
                // The marker counts each added item under this id. Currency0 serves only as a
                // counter separate from the two stack ids.
                s.Outputs[0].RawDataRegisteryIdObjectAdded = (int)EDataId.Currency0;
            });
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -6f), c =>
            {
                // Additions are counted per item type, so only items of WorldRig.ItemType reach
                // this counter; removals use one id for all stackables.
                c.Stack.RawStackableTypeDataRegistryPairAdded.Add(WorldRig.ItemType, (int)EDataId.ObjectAddedToMainPlayerStack);
                c.Stack.RawDataRegistryIdWhenStackRemoveForAnyStackable = (int)EDataId.ObjectRemovedFromMainPlayerStack;
            });
        });
        int Count(EDataId id) => registry.GetDataRegistryEntry((int)id)!.Count;
        rig.Stock(shelf.Outputs[0], 3);
        Assert.Equal(3, Count(EDataId.Currency0));
        rig.WalkTo(bot, shelf.Outputs[0].Transform.Position);
        // The bot loads by standing at the marker, one item after another, so the count is read
        // only after all three have landed.
        rig.StepUntil(() => bot.Stack.GetObjects().Count(i => i.IsReachedStackPositon) == 3, 2f, "three landed");
        Assert.Equal(3, Count(EDataId.ObjectAddedToMainPlayerStack));
        // With the monitor off the stack still accepts a fourth item, but its counter must stay at
        // 3.
        bot.Stack.EnableDataRegistryMonitor = false;
        Assert.True(bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
        rig.StepSeconds(0.3f);
        Assert.Equal(3, Count(EDataId.ObjectAddedToMainPlayerStack));
        // The three items left the shelf's marker, not the bot's stack, so the stack's removal
        // counter has not moved.
        Assert.Equal(0, Count(EDataId.ObjectRemovedFromMainPlayerStack));
    }

    [Fact]
    public void A_marker_adaptor_files_a_loose_item_once_and_leaves_items_that_are_already_somewhere()
    {
        WorldRig.Station shelf = null!;
        CMarkerAdaptor adaptor = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            shelf = r.AddStation("Shelf", Vector3.Zero, 101, outputs: 1);
            using (r.Host.Runtime.SuspendActivation())
            {
                var o = new SceneObject("Adaptor");
                o.Transform.Position = new Vector3(0f, 0f, -5f);
                // A kinematic body without gravity holds the trigger in place, so that only the
                // items and the bot move in and out of it.
                var body = o.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(1f, 1f, 1f);
                adaptor = o.AddComponent<CMarkerAdaptor>();
                adaptor.Marker = shelf.Outputs[0];
            }
            // Starts 4 m to the side, clear of the 1 m trigger box, so the bot plays no part in
            // the first checks.
            bot = r.AddCarrier("Bot", new Vector3(4f, 0f, -5f));
        });
        var placer = shelf.Outputs[0].GetObjectPlacer()!;
        var loose = rig.SpawnItem(new Vector3(0f, 0.25f, -5f));
        rig.Step(3);
        Assert.Equal(new CStackabeObjectBase[] { loose }, placer.GetPlacedObjects());
        // After only three steps the item already counts as arrived, so filing through the adaptor
        // involves no wait for a flight.
        Assert.Equal(1, placer.GetReachedObjectCount());

        // Taken off the marker, the same item touching the adaptor again is not filed twice.
        placer.RemoveObject(loose);
        // Lifting the item 5 m takes it out of the box, so bringing it back makes a new contact
        // rather than continuing the old one.
        loose.Transform.Position = new Vector3(0f, 5f, -5f);
        rig.Step(3);
        loose.Transform.Position = new Vector3(0f, 0.25f, -5f);
        rig.Step(3);
        Assert.Empty(placer.GetPlacedObjects());

        // An item riding a carrier's stack passes through without being filed.
        var carried = rig.SpawnItem(bot.Root.Transform.Position);
        Assert.True(bot.Stack.Add(carried));
        rig.StepSeconds(0.3f);
        rig.WalkTo(bot, new Vector3(0f, 0f, -5.5f));
        rig.Step(3);
        Assert.Empty(placer.GetPlacedObjects());
        // The item must also still belong to the bot's stack; an empty marker alone would not show
        // that the adaptor left it there.
        Assert.Same(bot.Stack, carried.Stacker);
    }
}
