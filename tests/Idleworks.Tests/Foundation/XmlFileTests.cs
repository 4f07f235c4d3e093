/*
 * Checks reading and writing of XML records, scene snapshots and plain XML documents against real
 * files. Setup points the static DataPaths at a scratch folder, so each test starts by calling it
 * and then disposes both the rig and the folder. Records pass through CNonvolatileAccessor, which
 * reports failure by a null result and a false out flag. Snapshots are written and applied by
 * CSceneObjectTransformSaverLoader, which works on a tree of SceneObjects. Several tests compare
 * log counts, because a failed read or load is not thrown to the caller.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>
/// The record used for round trips; it mixes number, text, flag and float fields so that each kind
/// passes through the serializer.
/// </summary>
public class SavedItem
{
    public int ItemType;
    public string OwnerEntity = "";
    public int MarkerNo = -1;
    public bool IsInputMarker;
    public float Fill;
}

public class SavedItems
{
    public List<SavedItem> Items = new();
}

public class XmlFileTests
{
    static (FoundationRig rig, ScratchFolder folder) Setup()
    {
        var rig = FoundationRig.Create(runner: false, game: false);
        var folder = new ScratchFolder();
        DataPaths.PersistentDataPath = folder.Path;
        // Only the path is set; the folder is not created, so a test that needs shipped files has
        // to make it first.
        DataPaths.ReadOnlyDataPath = Path.Combine(folder.Path, "readonly");
        // Ownership of both passes to the caller. The callers' using declarations dispose in
        // reverse order, the folder before the rig.
        return (rig, folder);
    }

    /// <summary>
    /// Builds a new object on each call, so a test can add items to one sample without changing
    /// another. The text holds a non-ASCII character, and 0.1 and a third have no exact binary
    /// form, so loss in the round trip would show.
    /// </summary>
    static SavedItems Sample() => new()
    {
        Items =
        [
            new SavedItem { ItemType = 102, OwnerEntity = "dough", MarkerNo = -1, Fill = 0.1f },
            new SavedItem { ItemType = 7, OwnerEntity = "shop ☕", MarkerNo = 2, IsInputMarker = true, Fill = 1f / 3f },
        ],
    };

    [Fact]
    public void A_written_record_reads_back_equal_and_a_missing_file_is_not_loaded()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        var accessor = new CNonvolatileAccessor<SavedItems>();

        // Reading before anything is written must give null and false, not an empty record.
        Assert.Null(accessor.Read("stackableinfo", out bool loadedBefore));
        Assert.False(loadedBefore);

        accessor.Write(Sample(), "stackableinfo");
        var back = accessor.Read("stackableinfo", out bool loaded);

        Assert.True(loaded);
        Assert.Equal(2, back!.Items.Count);
        // The second item is compared because all its fields differ from the defaults; a field
        // dropped by the serializer would come back as its default and fail here.
        Assert.Equal((7, "shop ☕", 2, true, 1f / 3f),
            (back.Items[1].ItemType, back.Items[1].OwnerEntity, back.Items[1].MarkerNo, back.Items[1].IsInputMarker, back.Items[1].Fill));
        Assert.True(accessor.IsExistRelative("stackableinfo"));
        Assert.Equal(3, rig.Logs.Count("Read Attempt: " + Path.Combine(folder.Path, "stackableinfo"))); // two reads and the existence test
    }

    /// <summary>
    /// Each content breaks the read differently: an unclosed document, plain text, well-formed XML
    /// of another type, and an empty file. All must look to the caller like a file that is not
    /// there.
    /// </summary>
    [Theory]
    [InlineData("<SavedItems><Items><SavedItem><ItemType>4</ItemType>")] // cut short
    [InlineData("not xml at all")]
    [InlineData("<OtherRecord><X>1</X></OtherRecord>")] // the wrong root
    [InlineData("")]
    public void A_malformed_file_reads_as_not_loaded_without_a_throw(string content)
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        File.WriteAllText(folder.File("stackableinfo"), content);

        var record = new CNonvolatileAccessor<SavedItems>().Read("stackableinfo", out bool loaded);

        Assert.False(loaded);
        Assert.Null(record);
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_previous_file()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        var accessor = new CNonvolatileAccessor<SavedItems>();
        accessor.Write(Sample(), "stackableinfo");
        var bigger = Sample();
        bigger.Items.Add(new SavedItem { ItemType = 9 });

        // The hook runs after the new data is written but before it replaces the old file, so
        // throwing here imitates a crash at that point.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        try
        {
            accessor.Write(bigger, "stackableinfo"); // must not throw to gameplay
        }
        finally
        {
            // The hook is static and would break writes in later tests if it stayed set, so it is
            // cleared even when the write throws.
            AtomicFile.BeforeReplace = null;
        }

        var back = accessor.Read("stackableinfo", out bool loaded);
        Assert.True(loaded);
        // Two items mean the old file is intact; the interrupted write would have left three.
        Assert.Equal(2, back!.Items.Count);
    }

    [Fact]
    public void The_read_only_folder_is_read_by_the_phone_path_only_and_desktop_reads_persistent_data()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        // The file is placed in the read-only folder alone, so each read below shows by its result
        // which folder it used.
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, "shipped.xml"), XmlRecordSerializer.Serialize(Sample()));
        var accessor = new CNonvolatileAccessor<SavedItems>();

        Assert.NotNull(accessor.ReadOnAndroid("shipped.xml", out bool fromReadOnly));
        Assert.True(fromReadOnly);
        Assert.Null(accessor.ReadOnAndroid("absent.xml", out bool absent));
        Assert.False(absent);
        // On the desktop the shipped-data read goes to the persistent-data folder, which has no such file.
        Assert.Null(accessor.ReadAbsoulteFromStreamingAsset("shipped.xml", out bool desktop));
        Assert.False(desktop);
    }

    [Fact]
    public void A_snapshot_lists_the_object_then_its_descendants_level_by_level()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root.Transform);
        new SceneObject("A1", a.Transform);
        // B is created after A1, yet must be listed before it. A depth-first walk would give Root,
        // A, A1, B.
        new SceneObject("B", root.Transform);
        var saver = root.AddComponent<CSceneObjectTransformSaverLoader>();

        saver.TakeAndSaveSnapshot(3);

        Assert.True(File.Exists(folder.File("SceneObjectHierarchy3.xml")));
        // GenerateSnapshot builds the list afresh from the scene, so this checks the order of the
        // walk, while the lines below look at the saved file.
        Assert.Equal(["Root", "A", "B", "A1"], saver.GenerateSnapshot(root).Select(r => r.Name));
        string xml = File.ReadAllText(folder.File("SceneObjectHierarchy3.xml"));
        Assert.True(xml.IndexOf("<Name>", StringComparison.Ordinal) < xml.IndexOf("<EulerAnglesDeg>", StringComparison.Ordinal));
        Assert.Contains("<x>", xml);
    }

    /// <summary>
    /// The first three cases switch on one channel each, so a channel applied by mistake shows up;
    /// the last applies all three together.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Restoring_a_snapshot_applies_only_the_asked_channels(bool rotation, bool position, bool scale)
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm", root.Transform);
        // The twin is still at its default pose when the snapshot is taken. Ending up with the
        // arm's values therefore proves that records are matched by name and the first match wins.
        var twin = new SceneObject("Arm", root.Transform); // same name: takes the first record of that name
        arm.Transform.LocalPosition = new Vector3(1, 2, 3);
        arm.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        arm.Transform.LocalScale = new Vector3(2, 2, 2);
        var saver = root.AddComponent<CSceneObjectTransformSaverLoader>();
        saver.TakeAndSaveSnapshot(1);
        // Both objects are reset after the snapshot, so a channel that was not asked for must
        // still show these neutral values.
        foreach (var t in new[] { arm.Transform, twin.Transform })
        {
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
        }

        saver.AssignHierarchyTransform(1, rotation, position, scale);

        foreach (var t in new[] { arm.Transform, twin.Transform })
        {
            Assert.Equal(position ? new Vector3(1, 2, 3) : Vector3.Zero, t.LocalPosition);
            // Compared to three decimals because the angle passes through a quaternion and may
            // pick up rounding.
            Assert.Equal(rotation ? 90f : 0f, t.LocalEulerAngles.Y, 3);
            Assert.Equal(scale ? new Vector3(2, 2, 2) : Vector3.One, t.LocalScale);
        }
    }

    [Fact]
    public void A_missing_snapshot_changes_nothing_and_a_missing_target_is_logged()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        var root = new SceneObject("Root");
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        var saver = root.AddComponent<CSceneObjectTransformSaverLoader>();

        // No file exists for number 99. Both calls use it but the load failure is logged once, so
        // the call with the null target logs its own error instead of a failed load.
        saver.AssignHierarchyTransform(99, true, true, true);
        saver.AssignHierarchyToSceneObject(99, null, true, true, true);

        Assert.Equal(new Vector3(5, 0, 0), root.Transform.LocalPosition);
        Assert.Equal(1, rig.Logs.Count("LoadSnapshot Failed"));
        Assert.Equal(1, rig.Logs.Count("PoseSaverLoader.GetAnimationTransformSaverLoader"));
    }

    [Fact]
    public void Xml_documents_are_written_over_existing_files_only()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        Directory.CreateDirectory(DataPaths.ReadOnlyDataPath);
        File.WriteAllText(Path.Combine(DataPaths.ReadOnlyDataPath, "texts.xml"), "<items><item key=\"a\"/></items>");
        // The name is given without folder or extension; LoadXml finds texts.xml in the read-only
        // folder.
        var doc = CXmlUtil.LoadXml("texts");
        Assert.Equal("items", doc.DocumentElement!.Name);
        Assert.Equal(1, rig.Logs.Count("texts loaded"));

        // WriteXml does not create files: an absent target stays absent, and only an existing one
        // has its content replaced.
        CXmlUtil.WriteXml(folder.File("absent.xml"), doc);
        Assert.False(File.Exists(folder.File("absent.xml")));
        File.WriteAllText(folder.File("present.xml"), "<old/>");
        CXmlUtil.WriteXml(folder.File("present.xml"), doc);
        Assert.Contains("key=\"a\"", File.ReadAllText(folder.File("present.xml")));
    }

    [Fact]
    public void The_saved_singleton_loads_once_the_file_exists()
    {
        var (rig, folder) = Setup();
        using var _ = rig;
        using var __ = folder;
        // Asking before the file exists gives null, and that failure must not be remembered: the
        // same call after the write has to load the two items.
        Assert.Null(CSingleton<SavedItems>.GetSavedInstance("single.xml"));
        new CNonvolatileAccessor<SavedItems>().Write(Sample(), "single.xml");
        Assert.Equal(2, CSingleton<SavedItems>.GetSavedInstance("single.xml")!.Items.Count);
    }
}
