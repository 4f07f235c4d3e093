/*
 * Checks that items on markers and in stacks survive a restart through the saved file. Build
 * creates the same shelf and bot each time, so two rigs over one ScratchFolder act as a run and
 * its restart. A test either plays a first rig until it saves, or puts a file in the folder before
 * Build, because the file is read at level start. It then steps past the restore delay and
 * compares what the owners hold. Other tests look at the file itself: its format, when it is
 * written and what happens when it is damaged or cut off.
 */
using System.Numerics;
using System.Xml.Linq;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.World.Core;

/// <summary>The "stackableinfo" file: written at pause and quit, read once at level start, items routed back to their owners.</summary>
public class SavedItemsTests
{
    /// <summary>
    /// These types identify the owners in the saved records, so the strings such as "106/2/false"
    /// in the tests depend on them.
    /// </summary>
    const int ShelfType = 106;
    const int BotType = 110;

    sealed class Level
    {
        public WorldRig.Station Shelf = null!;
        public WorldRig.Carrier Bot = null!;
        public Idleworks.Factory.Demo.DemoEntity BotEntity = null!;
    }

    // A shelf (type 106) with three output markers and one input marker, and a bot (type 110) whose stack saves.
    static (WorldRig, Level) Build(ScratchFolder saves, Action<Level>? configure = null)
    {
        var level = new Level();
        // The level's fields are filled inside this callback, and configure runs last in it, so a
        // test can change the finished shelf and bot before the level starts.
        var rig = WorldRig.Create(r =>
        {
            level.Shelf = r.AddStation("Shelf", Vector3.Zero, ShelfType, inputs: 1, outputs: 3, configure: s =>
            {
                s.Entity.IsSaveLoadStackablsEnabled = true;
                // Without a count limit the markers take whatever a test stocks or restores, so a
                // missing item cannot be put down to a full marker.
                foreach (var m in s.Outputs) m.IsObjectCountLimitEnabled = false;
            });
            level.Bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -10f), c =>
            {
                level.BotEntity = c.Root.AddComponent<Idleworks.Factory.Demo.DemoEntity>();
                level.BotEntity.EntityType = BotType;
                level.BotEntity.IsSaveLoadStackablsEnabled = true;
                // Saving is enabled both on the bot's entity and on its stack; the shelf needs
                // only the entity's flag.
                c.Stack.IsSaveLoadEnabled = true;
            });
            configure?.Invoke(level);
        }, saves);
        return (rig, level);
    }

    static string FilePath(ScratchFolder saves) => saves.File(CStackableInfoContainer.FileName);

    /// <summary>
    /// Goes through the XML serializer, so the records look like a real save. Call it before Build,
    /// or the level starts without them.
    /// </summary>
    static void WriteFile(ScratchFolder saves, params CStackableInfo[] records)
    {
        var container = new CStackableInfoContainer();
        container.Info.AddRange(records);
        File.WriteAllText(FilePath(saves), XmlRecordSerializer.Serialize(container));
    }

    [Fact]
    public void Items_on_markers_and_in_stacks_come_back_to_the_same_places_after_a_restart()
    {
        using var saves = new ScratchFolder();
        var (rig, level) = Build(saves);
        using (rig)
        {
            rig.Stock(level.Shelf.Outputs[2], 2);
            rig.Stock(level.Shelf.Inputs[0], 1);
            for (int i = 0; i < 3; i++) Assert.True(level.Bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
            rig.StepSeconds(0.5f);
            // Pausing writes the file; the first rig is then dropped and only the folder carries
            // over to the second.
            rig.Host.Pause(true);
        }

        // Reads the raw XML instead of loading the container, so a renamed or reordered element
        // fails here even if the code could still read its own new format.
        var xml = XDocument.Load(FilePath(saves));
        Assert.Equal("CStackableInfoContainer", xml.Root!.Name.LocalName);
        var records = xml.Root.Element("Info")!.Elements("CStackableInfo").ToList();
        Assert.Equal(6, records.Count);
        Assert.Equal(new[] { "ItemType", "OwnerEntity", "OwnerSubEntity", "MarkerNo", "IsInputMarker" },
            records[0].Elements().Select(e => e.Name.LocalName));
        string Row(XElement r) => r.Element("OwnerEntity")!.Value + "/" + r.Element("MarkerNo")!.Value + "/" + r.Element("IsInputMarker")!.Value;
        Assert.Equal(2, records.Count(r => Row(r) == "106/2/false"));
        Assert.Equal(1, records.Count(r => Row(r) == "106/0/true"));
        // The items in the bot's stack have marker -1, since they lie on no marker. With two on
        // output 2 and one on input 0 that makes the six records.
        Assert.Equal(3, records.Count(r => Row(r) == "110/-1/false"));

        var (again, restored) = Build(saves);
        using (again)
        {
            // Restoring is delayed: nothing is back after 0.9 s, and the marker items are there by
            // 1.4 s.
            again.StepSeconds(0.9f);
            Assert.Equal(0, restored.Shelf.Outputs[2].GetObjectPlacer()!.GetObjectCount());
            again.StepSeconds(0.5f);
            Assert.Equal(2, restored.Shelf.Outputs[2].GetObjectPlacer()!.GetObjectCount());
            // Restored marker items count as arrived straight away, while the stack's items below
            // still need time to land.
            Assert.Equal(2, restored.Shelf.Outputs[2].GetObjectPlacer()!.GetReachedObjectCount());
            Assert.Equal(1, restored.Shelf.Inputs[0].GetObjectPlacer()!.GetObjectCount());
            Assert.Equal(0, restored.Shelf.Outputs[0].GetObjectPlacer()!.GetObjectCount());
            again.StepUntil(() => restored.Bot.Stack.GetObjects().Count(i => i.IsReachedStackPositon) == 3, 1f, "the stack's items back");
            Assert.Empty(again.Logs.Errors);
        }
    }

    [Fact]
    public void Records_for_inactive_markers_locked_or_absent_owners_and_unknown_types_stay_out_of_play()
    {
        using var saves = new ScratchFolder();
        // Only the second record can be placed. The others name an inactive marker, a locked bot,
        // owner 0, an item type without a template, an owner that is not in the level and a marker
        // number the shelf does not have.
        WriteFile(saves,
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = ShelfType, MarkerNo = 1 },
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = ShelfType, MarkerNo = 0 },
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = BotType, MarkerNo = -1 },
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = 0, MarkerNo = 0 },
            new CStackableInfo { ItemType = 55, OwnerEntity = ShelfType, MarkerNo = 0 },
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = 999, MarkerNo = 0 },
            new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = ShelfType, MarkerNo = 7 });
        var (rig, level) = Build(saves, l =>
        {
            // Done in configure, so the marker is already inactive when the saved items are handed
            // out.
            l.Shelf.Outputs[1].Owner.SetActive(false);
            // The bot waits behind an unlock zone.
            var zone = new SceneObject("Zone").AddComponent<CEntityUnlocker>();
            zone.Locked = true;
            l.BotEntity.SetResourceUnlocker(zone);
        });
        using var _ = rig;
        rig.StepSeconds(1.5f);
        Assert.Equal(1, level.Shelf.Outputs[0].GetObjectPlacer()!.GetObjectCount());
        Assert.Equal(0, level.Shelf.Outputs[1].GetObjectPlacer()!.GetObjectCount());
        Assert.True(level.Bot.Stack.GetIsStackEmpty());
        Assert.Equal(1, rig.Logs.Count("Unknown entity"));
        // Shelf (3 records with a template), bot and the absent owner: everything not placed stays hidden.
        var waiting = rig.Items.EntityObjects.Dict.Values.SelectMany(s => s).ToList();
        // The seven records leave five items, since type 55 and owner 0 give none. Four of them
        // are hidden; the fifth is the one placed on output 0, which is still listed but active.
        Assert.Equal(5, waiting.Count);
        Assert.Equal(4, waiting.Count(w => !w.Object!.Owner.ActiveSelf));
    }

    /// <summary>
    /// Covers text that is not XML, a file cut off inside an element and an empty file.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<CStackableInfoContainer><Info><CStackableInfo><ItemType>7</ItemType><Owner")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_level_starts_without_saved_items(string contents)
    {
        using var saves = new ScratchFolder();
        File.WriteAllText(FilePath(saves), contents);
        var (rig, level) = Build(saves);
        using (rig)
        {
            rig.StepSeconds(1.5f);
            Assert.Equal(0, level.Shelf.Outputs[0].GetObjectPlacer()!.GetObjectCount());
            Assert.Contains(rig.Logs.Errors, e => e.StartsWith("Saved items file"));
            // The name ends in a varying suffix, hence the pattern. Exactly one copy is expected,
            // with its contents unchanged.
            var aside = Directory.GetFiles(saves.Path, CStackableInfoContainer.FileName + ".damaged-*");
            Assert.Single(aside);
            Assert.Equal(contents, File.ReadAllText(aside[0]));
            // One item on the shelf gives the save at quit exactly one record, which shows that
            // the new file holds the current state and nothing from the damaged one.
            rig.Stock(level.Shelf.Outputs[0], 1);
            rig.Host.Quit();
        }
        // The next save wrote a fresh file in its place.
        var written = XmlRecordSerializer.LoadFromFile<CStackableInfoContainer>(FilePath(saves));
        Assert.NotNull(written);
        Assert.Single(written!.Info);
    }

    [Fact]
    public void Pausing_and_resuming_writes_the_same_file_twice_and_a_missing_file_is_a_quiet_empty_start()
    {
        using var saves = new ScratchFolder();
        var (rig, level) = Build(saves);
        using var _ = rig;
        // Steps past the restore time, so a load error for the missing file would have been logged
        // by now.
        rig.StepSeconds(1.5f);
        Assert.Empty(rig.Logs.Errors);
        rig.Stock(level.Shelf.Outputs[1], 2);
        rig.Host.Pause(true);
        string first = File.ReadAllText(FilePath(saves));
        rig.Host.Pause(false);
        // Resuming saves as well. Nothing moved in between, so the second file must match the
        // first character for character.
        Assert.Equal(first, File.ReadAllText(FilePath(saves)));
        Assert.Equal(2, CStackableInfoContainer.Load()!.Info.Count);
    }

    [Fact]
    public void An_item_that_left_its_stack_is_not_saved_as_carried()
    {
        using var saves = new ScratchFolder();
        var (rig, level) = Build(saves);
        using var _ = rig;
        var items = Enumerable.Range(0, 3).Select(_ => rig.SpawnItem(Vector3.Zero)).ToList();
        foreach (var item in items) Assert.True(level.Bot.Stack.Add(item));
        rig.StepSeconds(0.5f);
        rig.Host.Pause(true);
        Assert.Equal(3, SavedRecords(saves));
        // Taken off the back and left free in the world; it still names the stack it came from.
        level.Bot.Stack.Remove(items[1]);
        Assert.Same(level.Bot.Stack, items[1].Stacker);
        rig.Host.Pause(false);
        // The item's Stacker still points to the bot, so a save that went by that reference would
        // write 3; going by what the stack holds gives 2.
        Assert.Equal(2, SavedRecords(saves));
    }

    // The file is written by hand, so that saving during play makes no garbage; the serializer that reads it is the
    // judge of its format. Rows: item type, owner, sub-type, marker, input marker.
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7, 106, 0, -1, 0 })]
    [InlineData(new[] { 100, 106, 3, 2, 0, 113, 110, 0, -1, 0, int.MaxValue, int.MinValue, -5, 0, 1, 0, 0, 0, 12, 1 })]
    public void The_written_file_is_what_the_xml_serializer_writes_and_refilled_records_leave_nothing_behind(int[] rows)
    {
        var container = new CStackableInfoContainer();
        // A save before, with more records than this one, whose records are reused.
        for (int i = 0; i < 6; i++) container.Add(new CStackableInfo { ItemType = 9, OwnerEntity = 99, OwnerSubEntity = 4, MarkerNo = 5, IsInputMarker = true });
        container.Reset();
        var expected = new CStackableInfoContainer();
        // Each group of five numbers is one record; an empty array checks the document without
        // records.
        for (int r = 0; r < rows.Length; r += 5)
        {
            var info = container.NextRecord();
            info.ItemType = rows[r];
            info.OwnerEntity = rows[r + 1];
            info.OwnerSubEntity = rows[r + 2];
            // The marker is left unset for -1, so a reused record must have gone back to -1 by
            // itself; if the reset missed it, the 5 from the earlier save would be written.
            if (rows[r + 3] != -1) info.MarkerNo = rows[r + 3];
            info.IsInputMarker = rows[r + 4] == 1;
            container.Add(info);
            expected.Add(new CStackableInfo { ItemType = rows[r], OwnerEntity = rows[r + 1], OwnerSubEntity = rows[r + 2], MarkerNo = rows[r + 3], IsInputMarker = rows[r + 4] == 1 });
        }
        // Compares the whole text, so indentation, header, element order and extreme integers must
        // all match the serializer's output.
        Assert.Equal(XmlRecordSerializer.Serialize(expected), System.Text.Encoding.UTF8.GetString(container.Document()));
    }

    /// <summary>
    /// Gives 0 when there is no file yet and -1 when a file exists but does not load, so a broken
    /// save is not mistaken for an empty one.
    /// </summary>
    static int SavedRecords(ScratchFolder saves) => File.Exists(FilePath(saves)) ? CStackableInfoContainer.Load()?.Info.Count ?? -1 : 0;

    // A killed process never pauses or quits: dropping the runtime without either is what a restart after kill -9 sees.
    [Fact]
    public void Without_a_pause_or_quit_a_restart_brings_back_the_items_of_the_last_periodic_save()
    {
        using var saves = new ScratchFolder();
        var (rig, level) = Build(saves);
        // Taken from the rig, so the waits below follow the configured interval.
        float interval = rig.Items.PeriodicSaveIntervalSec;
        using (rig)
        {
            rig.Stock(level.Shelf.Outputs[2], 2);
            for (int i = 0; i < 2; i++) Assert.True(level.Bot.Stack.Add(rig.SpawnItem(Vector3.Zero)));
            rig.StepSeconds(interval - 1f);
            // One second before the interval ends there is still no file, so adding items does not
            // trigger a save by itself.
            Assert.Equal(0, SavedRecords(saves));
            rig.StepUntil(() => rig.Items.SaveCount == 1, 2f, "the first periodic save");
            // Two items on the shelf and two in the stack.
            Assert.Equal(4, SavedRecords(saves));
            // Not every frame: what changes after a save waits for the next one.
            rig.Stock(level.Shelf.Inputs[0], 1);
            rig.StepSeconds(interval - 1f);
            Assert.Equal(1, rig.Items.SaveCount);
            // The item added to the input marker is not in the file yet; the second save raises
            // the count from 4 to 5.
            Assert.Equal(4, SavedRecords(saves));
            rig.StepUntil(() => rig.Items.SaveCount == 2, 2f, "the second periodic save");
            Assert.Equal(5, SavedRecords(saves));
            // Moved after the last save: lost with the kill, as it would be between two pauses.
            rig.Stock(level.Shelf.Outputs[0], 1);
            // Stays well short of the next save, so the item on output 0 never reaches the file
            // before the rig is dropped.
            rig.StepSeconds(1f);
        }

        var (again, restored) = Build(saves);
        using (again)
        {
            again.StepSeconds(1.5f);
            again.StepUntil(() => restored.Bot.Stack.GetObjects().Count(i => i.IsReachedStackPositon) == 2, 1f, "the stack's items back");
            Assert.Equal(2, restored.Shelf.Outputs[2].GetObjectPlacer()!.GetObjectCount());
            Assert.Equal(1, restored.Shelf.Inputs[0].GetObjectPlacer()!.GetObjectCount());
            // The item stocked after the second save is gone, which shows that dropping the rig
            // wrote nothing.
            Assert.Equal(0, restored.Shelf.Outputs[0].GetObjectPlacer()!.GetObjectCount());
            Assert.Empty(again.Logs.Errors);
            // The restored items are written again by the next periodic save, not dropped before their owners took them.
            again.StepUntil(() => again.Items.SaveCount == 1, interval + 1f, "the restart's first save");
            Assert.Equal(5, SavedRecords(saves));
        }
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_periodic_save_leaves_the_previous_file_to_restore()
    {
        using var saves = new ScratchFolder();
        var (rig, level) = Build(saves);
        using (rig)
        {
            rig.Stock(level.Shelf.Outputs[1], 3);
            rig.StepUntil(() => rig.Items.SaveCount == 1, rig.Items.PeriodicSaveIntervalSec + 1f, "the first periodic save");
            // Makes five items on the marker against three in the saved file, so the number
            // restored tells which file was read.
            rig.Stock(level.Shelf.Outputs[1], 2);
            // The process dies with half of the new file written beside the old one.
            AtomicFile.BeforeReplace = temp =>
            {
                var bytes = File.ReadAllBytes(temp);
                File.WriteAllBytes(temp, bytes[..(bytes.Length / 2)]);
                throw new IOException("killed");
            };
            try
            {
                // The interrupted attempt still raises SaveCount to 2, and the exception does not
                // escape from the step; it ends up in the error log.
                rig.StepUntil(() => rig.Items.SaveCount == 2, rig.Items.PeriodicSaveIntervalSec + 1f, "the interrupted save");
            }
            finally
            {
                // The hook is static, so leaving it set would break later saves in this run,
                // including those of other tests.
                AtomicFile.BeforeReplace = null;
            }
            Assert.Contains(rig.Logs.Errors, e => e.Contains("previous file kept"));
        }

        var (again, restored) = Build(saves);
        using (again)
        {
            again.StepSeconds(1.5f);
            // Three items come from the first save; the half-written file is neither read nor set
            // aside as damaged.
            Assert.Equal(3, restored.Shelf.Outputs[1].GetObjectPlacer()!.GetObjectCount());
            Assert.Empty(again.Logs.Errors);
            Assert.Empty(Directory.GetFiles(saves.Path, CStackableInfoContainer.FileName + ".damaged-*"));
        }
    }

    [Fact]
    public void A_second_restoring_entity_of_one_type_is_a_level_data_error_and_gets_nothing()
    {
        using var saves = new ScratchFolder();
        WriteFile(saves, new CStackableInfo { ItemType = WorldRig.ItemType, OwnerEntity = ShelfType, MarkerNo = 0 });
        WorldRig.Station twin = null!;
        var (rig, level) = Build(saves, _ => { });
        using var __ = rig;
        // The twin has the shelf's entity type and also restores items, so a record for type 106
        // would fit both. The error is logged as soon as it is added, before any time is stepped.
        twin = rig.AddStation("Twin", new Vector3(20f, 0f, 0f), ShelfType, outputs: 1, configure: s => s.Entity.IsSaveLoadStackablsEnabled = true);
        Assert.Contains(rig.Logs.Errors, e => e.StartsWith("Level data error: entities Shelf and Twin"));
        rig.StepSeconds(1.5f);
        // The entity that was there first keeps its claim and receives the one record.
        Assert.Equal(1, level.Shelf.Outputs[0].GetObjectPlacer()!.GetObjectCount());
        Assert.Equal(0, twin.Outputs[0].GetObjectPlacer()!.GetObjectCount());
    }
}
