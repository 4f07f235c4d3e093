/*
 * Walks carriers on and off station markers, stocks markers and publishes upgrades, then checks
 * what the markers show and what the entity passes to its processors. Stations are built inside
 * the WorldRig.Create callback, where the configure hook can add a RecordingProcessor or change a
 * marker. A test then moves a carrier with WalkTo or steps the rig for a while, and reads the
 * marker or the recorder's lists. FixedTypeUpgradable supplies upgrades of a chosen kind for the
 * upgrade test.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class MarkerTests
{
    /// <summary>Records what the entity hands its processors.</summary>
    public sealed class RecordingProcessor : CEntityProcessorBase
    {
        public readonly List<string> Events = new();
        public readonly List<int> Inits = new();
        public readonly List<int> Upgrades = new();

        /// <summary>
        /// The base runs first because the entry, stay and exit times the tests read are inherited,
        /// not written here.
        /// </summary>
        public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
        {
            base.ProcessInputMarkerEnter(marker, visitor);
            Events.Add("enter " + visitor.Name);
        }

        /// <summary>
        /// Stay is reported again and again during a contact, so repeats in a row are stored once:
        /// enter, stay, stay, stay, exit becomes enter, stay, exit. This keeps the list independent
        /// of how long the visit lasts.
        /// </summary>
        public override void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor)
        {
            base.ProcessInputMarkerStay(marker, visitor);
            if (Events.Count == 0 || Events[^1] != "stay " + visitor.Name) Events.Add("stay " + visitor.Name);
        }

        public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
        {
            base.ProcessInputMarkerExit(marker, visitor);
            Events.Add("exit " + visitor.Name);
        }

        /// <summary>
        /// These two store the item type rather than the object, so a test can compare with plain
        /// numbers.
        /// </summary>
        public override void OnUpgradableInit(CUpgradableObjectBase upgradable) => Inits.Add(upgradable.ItemType);
        public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable) => Upgrades.Add(upgradable.ItemType);
    }

    static Vector3 MarkerAt(WorldRig.Station s) => s.Inputs[0].Transform.Position;

    [Fact]
    public void Contacts_reach_every_processor_and_record_the_entry_stay_and_exit_times()
    {
        WorldRig.Station station = null!;
        RecordingProcessor recorder = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            station = r.AddStation("Machine", Vector3.Zero, 101, inputs: 1, configure: s => recorder = s.Entity.Owner.AddComponent<RecordingProcessor>());
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -4f));
        });
        // The two processors are the station's own and the recorder added in configure.
        Assert.Equal(2, station.Entity.EntityProcessor.Length);
        Assert.Same(station.Entity, recorder.GetOwnerEntity());
        rig.WalkTo(bot, MarkerAt(station));
        float entered = recorder.InputMarkerEntryTimeSec;
        rig.StepSeconds(0.5f);
        // Measured from the entry at the last physics step.
        float since = EngineTime.Now - entered;
        // The stay time may lag behind the clock by up to 0.05 s, as it dates from the last
        // physics step; the 1e-3 above allows for rounding.
        Assert.InRange(recorder.InputMarkerStayTimeSec, since - 0.05f, since + 1e-3f);
        rig.WalkTo(bot, new Vector3(0f, 0f, -4f));
        Assert.Equal(new[] { "enter Bot", "stay Bot", "exit Bot" }, recorder.Events);
        Assert.True(recorder.InputMarkerExitTimeSec > entered);
        // The other processor saw the same events.
        Assert.Equal(entered, station.Processor.InputMarkerEntryTimeSec);
    }

    /// <summary>
    /// The bot has no MainPlayer tag, so its visit must leave the scale alone. It stays on the
    /// marker for the rest of the test, so the marker has to shrink when the player goes even
    /// though somebody is still there.
    /// </summary>
    [Fact]
    public void Only_the_main_player_grows_the_marker_and_it_shrinks_back_when_the_player_leaves()
    {
        WorldRig.Station station = null!;
        WorldRig.Carrier player = null!, bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            station = r.AddStation("Machine", Vector3.Zero, 101, inputs: 1);
            player = r.AddCarrier("Player", new Vector3(0f, 0f, -4f), tag: "MainPlayer");
            bot = r.AddCarrier("Bot", new Vector3(3f, 0f, -4f));
        });
        var marker = station.Inputs[0];
        // Vector3 is a value type, so this keeps the starting size while the marker's own scale
        // changes.
        var scale = marker.Transform.LocalScale;
        rig.WalkTo(bot, MarkerAt(station));
        rig.StepSeconds(0.2f);
        Assert.Equal(scale, marker.Transform.LocalScale);
        Assert.False(marker.GetIsMainPlayerOnTheMarker());

        rig.WalkTo(player, MarkerAt(station));
        Assert.True(marker.GetIsMainPlayerOnTheMarker());
        // The scale changes over a short time; 0.15 s is enough for it to reach its end value of
        // 1.25 times the start.
        rig.StepSeconds(0.15f);
        Assert.True(Vector3.Distance(scale * 1.25f, marker.Transform.LocalScale) < 1e-4f);
        rig.WalkTo(player, new Vector3(0f, 0f, -4f));
        rig.StepSeconds(0.15f);
        Assert.True(Vector3.Distance(scale, marker.Transform.LocalScale) < 1e-4f);
        Assert.False(marker.GetIsMainPlayerOnTheMarker());
    }

    [Fact]
    public void A_player_touching_with_two_colliders_grows_the_marker_once_and_the_first_exit_shrinks_it()
    {
        WorldRig.Station station = null!;
        WorldRig.Carrier player = null!;
        using var rig = WorldRig.Create(r =>
        {
            station = r.AddStation("Machine", Vector3.Zero, 101, inputs: 1);
            player = r.AddCarrier("Player", new Vector3(0f, 0f, -4f), tag: "MainPlayer", configure: c =>
            {
                // The second collider sits 1.5 m ahead of the body, so the two cross the marker's
                // edge at different times. With the player at z = 1.2 it is centred on z = 2.7 and
                // spans 2.5 to 2.9, inside the trigger.
                var nose = c.Root.AddComponent<SphereCollider>();
                nose.Radius = 0.2f;
                nose.Center = new Vector3(0f, 0.3f, 1.5f);
            });
        });
        var marker = station.Inputs[0];
        var scale = marker.Transform.LocalScale;
        // Both colliders on the marker (its trigger spans z 1..3).
        rig.WalkTo(player, new Vector3(0f, 0f, 1.2f));
        rig.StepSeconds(0.2f);
        // Growing once per collider would give 1.25 * 1.25 = 1.5625 times the start size, which
        // this check rejects.
        Assert.True(Vector3.Distance(scale * 1.25f, marker.Transform.LocalScale) < 1e-4f);
        // Backing off: the nose is still on the marker when the body leaves it.
        rig.WalkTo(player, new Vector3(0f, 0f, 0.2f));
        rig.StepSeconds(0.2f);
        // At z = 0.2 the nose is centred on z = 1.7, still inside the trigger, yet the body's exit
        // alone ends the visit.
        Assert.False(marker.GetIsMainPlayerOnTheMarker());
        Assert.True(Vector3.Distance(scale, marker.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void A_capacity_limit_shows_the_full_label_at_the_limit_and_hides_it_when_an_item_leaves()
    {
        WorldRig.Station station = null!, open = null!;
        using var rig = WorldRig.Create(r =>
        {
            station = r.AddStation("Machine", Vector3.Zero, 101, outputs: 1, configure: s =>
            {
                s.Outputs[0].IsObjectCountLimitEnabled = true;
                s.Outputs[0].MaxObjectCount = 3;
            });
            open = r.AddStation("Open", new Vector3(20f, 0f, 0f), 103, outputs: 1);
        });
        var marker = station.Outputs[0];
        var max = marker.MaxText!.Owner;
        Assert.False(max.ActiveSelf);
        // Two of three leaves room; the next item reaches the limit, and the label must appear at
        // the limit, not beyond it.
        rig.Stock(marker, 2);
        Assert.True(marker.GetHasSpace());
        Assert.False(max.ActiveSelf);
        rig.Stock(marker, 1);
        Assert.False(marker.GetHasSpace());
        Assert.True(max.ActiveSelf);
        // A full marker also refuses to process an item type.
        Assert.False(marker.CanProcess(WorldRig.ItemType));
        marker.RemoveObjectFromEnd();
        Assert.True(marker.GetHasSpace());
        Assert.False(max.ActiveSelf);

        // This marker's limit was left off, so ten items neither fill it nor show the label.
        rig.Stock(open.Outputs[0], 10);
        Assert.True(open.Outputs[0].GetHasSpace());
        Assert.False(open.Outputs[0].MaxText!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_global_text_switch_hides_following_texts_now_and_in_markers_made_later()
    {
        WorldRig.Station follows = null!, ignores = null!;
        // Adds a text as a child of the marker during configure, so the marker has it from the
        // start.
        static void WithText(WorldRig.Station s) => s.Inputs[0].MarkerText = new SceneObject("Text", s.Inputs[0].Transform).AddComponent<UiText>();
        using var rig = WorldRig.Create(r =>
        {
            follows = r.AddStation("Follows", Vector3.Zero, 101, inputs: 1, configure: WithText);
            ignores = r.AddStation("Ignores", new Vector3(10f, 0f, 0f), 102, inputs: 1, configure: s =>
            {
                WithText(s);
                s.Inputs[0].IgnoreGlobalMarkerVisiblity = true;
            });
        });
        CMarkerBase.ShowGlobalTextVisiblity(false);
        Assert.False(follows.Inputs[0].MarkerText!.Owner.ActiveSelf);
        Assert.True(ignores.Inputs[0].MarkerText!.Owner.ActiveSelf);
        // The switch is also stored in the preferences as 0. The default of -1 tells a stored 0
        // from a missing entry.
        Assert.Equal(0, Prefs.GetInt(CMarkerBase.GlobalTextVisibilityKey, -1));
        // Made after the switch was turned off, this marker must pick up the hidden state without
        // another call.
        var later = rig.AddStation("Later", new Vector3(-10f, 0f, 0f), 104, inputs: 1, configure: WithText);
        Assert.False(later.Inputs[0].MarkerText!.Owner.ActiveSelf);
    }

    [Fact]
    public void Processors_hear_the_upgrades_of_their_entitys_kinds_only()
    {
        WorldRig.Station station = null!;
        RecordingProcessor recorder = null!;
        FixedTypeUpgradable speed = null!, stack = null!;
        using var rig = WorldRig.Create(r =>
        {
            // Activation is held back while these objects are built, so Type is set before they go
            // live.
            using (r.Host.Runtime.SuspendActivation())
            {
                var upgrades = new SceneObject("Upgrades");
                upgrades.AddComponent<CUpgradableObjectContainer>();
                speed = new SceneObject("Speed", upgrades.Transform).AddComponent<FixedTypeUpgradable>();
                speed.Type = 102;
                stack = new SceneObject("Stack", upgrades.Transform).AddComponent<FixedTypeUpgradable>();
                stack.Type = 101;
            }
            station = r.AddStation("Machine", Vector3.Zero, 101, inputs: 1, configure: s =>
            {
                // 102 has an upgradable in the scene and 105 has none, so one init is expected.
                // The upgradable of kind 101 is left out of the list and must not be reported,
                // although the station was created with the same number.
                s.Entity.UpgradeItemTypes.AddRange(new[] { 102, 105 });
                recorder = s.Entity.Owner.AddComponent<RecordingProcessor>();
            });
        });
        Assert.Equal(new[] { 102 }, recorder.Inits);
        // The foreign kind is published first; if it got through, the list would read 101, 102.
        CSOA.Publish(CGameSubjects.UpgradableUpgraded, new CUpgradableObserverArgs { Upgradable = stack });
        CSOA.Publish(CGameSubjects.UpgradableUpgraded, new CUpgradableObserverArgs { Upgradable = speed });
        Assert.Equal(new[] { 102 }, recorder.Upgrades);
    }

    [Fact]
    public void Only_direct_child_markers_belong_to_the_entity_in_child_order()
    {
        WorldRig.Station station = null!;
        using var rig = WorldRig.Create(r => station = r.AddStation("Machine", Vector3.Zero, 101, inputs: 2, outputs: 1, configure: s =>
        {
            // A complete marker two levels below the entity, under an input marker. A search
            // through the whole subtree would find it and make the lists too long.
            var deep = new SceneObject("Deep", s.Inputs[0].Transform);
            deep.AddComponent<BoxCollider>().IsTrigger = true;
            deep.AddComponent<Idleworks.Factory.Demo.DemoMarker>();
            deep.AddComponent<CTablePlacer>();
        }));
        Assert.Equal(station.Inputs.Cast<CMarkerBase>(), station.Entity.InputMarkers);
        Assert.Equal(station.Outputs.Cast<CMarkerBase>(), station.Entity.OutputMarkers);
        Assert.Same(station.Outputs[0], station.Entity.GetOutputMarker(0));
        // Index 1 is past the one output marker, and the answer is null rather than an exception.
        Assert.Null(station.Entity.GetOutputMarker(1));
    }
}

/// <summary>An upgradable whose kind is set by the test.</summary>
public sealed class FixedTypeUpgradable : CUpgradableObjectBase
{
    public int Type;
    /// <summary>
    /// Copies Type as it is at the time of the call, so Type has to be set earlier.
    /// </summary>
    public override void SetItemType() => ItemType = Type;
}
